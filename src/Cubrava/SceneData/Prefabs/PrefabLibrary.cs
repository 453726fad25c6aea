/*
 * Ties each pool path to the method that builds its template. Register hands engine.Resources a
 * factory rather than a finished object, first for the blocks, then four effects for each block
 * colour, then the texts and the effects that have no colour. A new colour in BlockColorNames.All
 * gets its four effects from the loop.
 */
using Cubrava.Engine;

namespace Cubrava.SceneData;

/// <summary>
/// The pooled object templates of play, registered under their "Prefabs/..." paths. The resource
/// manager copies each into its pool when the game screen first starts.
/// </summary>
public static class PrefabLibrary
{
    public static void Register(GameEngine engine)
    {
        var r = engine.Resources;
        r.Register("Prefabs/Block", BlockPrefabs.Block);
        r.Register("Prefabs/BlockSet", BlockPrefabs.BlockSet);
        for (int c = 0; c < BlockColorNames.All.Length; c++)
        {
            // A for loop has one c shared by its lambdas, so each pass takes its own copy.
            // Otherwise a factory run after the loop would see c equal to All.Length and index
            // past the end of the colour names.
            int color = c;
            // The key's last part repeats the root name that EffectPrefabs builds from the same
            // index, so change both together.
            r.Register("Prefabs/FX/FX_BlockDrop_" + BlockColorNames.All[c], () => EffectPrefabs.BlockDrop(color));
            r.Register("Prefabs/FX/FX_Guide_" + BlockColorNames.All[c] + "_01", () => EffectPrefabs.Guide(color));
            r.Register("Prefabs/FX/FX_Removal_" + BlockColorNames.All[c] + "_01", () => EffectPrefabs.Removal(color));
            r.Register("Prefabs/FX/FX_RemainingRemoval_" + BlockColorNames.All[c], () => EffectPrefabs.RemainingRemoval(color));
        }

        r.Register("Prefabs/Text/TMP_Typo_Good", () => TextPrefabs.Praise("TMP_Typo_Good", "Good!"));
        r.Register("Prefabs/Text/TMP_Typo_Great", () => TextPrefabs.Praise("TMP_Typo_Great", "Great!"));
        r.Register("Prefabs/Text/TMP_Typo_Excellent", () => TextPrefabs.Praise("TMP_Typo_Excellent", "Excellent!"));
        r.Register("Prefabs/Text/TMP_Typo_Amazing", () => TextPrefabs.Praise("TMP_Typo_Amazing", "Amazing!"));
        r.Register("Prefabs/Text/TMP_Typo_Incredible", () => TextPrefabs.Praise("TMP_Typo_Incredible", "Incredible!"));
        // Score and Plus differ only in name; both labels start as "0".
        r.Register("Prefabs/Text/TMP_Typo_Score", () => TextPrefabs.Points("TMP_Typo_Score"));
        r.Register("Prefabs/Text/TMP_Typo_Plus", () => TextPrefabs.Points("TMP_Typo_Plus"));
        r.Register("Prefabs/Text/TMP_ComboSet", TextPrefabs.ComboSet);
        r.Register("Prefabs/FX/FX_ReviveCount", EffectPrefabs.ReviveCount);
        r.Register("Prefabs/BonusTime", BlockPrefabs.BonusTime);
        r.Register("Prefabs/FX/FX_Burst_BingBing_01", EffectPrefabs.BurstBingBing);
        r.Register("Prefabs/FX/FX_Charging", EffectPrefabs.Charging);
    }
}
