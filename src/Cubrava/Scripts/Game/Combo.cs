using System.Numerics;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// The chain of clearing moves. A clearing move restores three hearts; a move that clears nothing
/// costs one, and the chain ends when a miss finds fewer than two left.
/// </summary>
public class Combo : Component
{
    public const int COMBO_HEART_BONUS = 3;

    private int comboCount_;
    private int comboHeart_;

    /// <summary>A clearing move. The position is where it happened; the chain does not use it.</summary>
    public void Do(Vector3 position)
    {
        comboCount_++;
        if (comboCount_ >= 1)
        {
            // The first clearing move of a chain shows nothing; the second is combo 1.
            var scene = GameScene.instance;
            if (scene.Exists())
            {
                scene.SetCombo(COMBO_HEART_BONUS);
                ShakeCamera(scene);
                scene.SetAurora(AuroraOf(comboCount_));
            }
        }

        comboHeart_ = COMBO_HEART_BONUS;
    }

    /// <summary>A move that cleared nothing.</summary>
    public void Fail()
    {
        if (comboHeart_ < 2)
        {
            ClearCombo(true);
            return;
        }

        comboHeart_--;
        if (comboCount_ >= 1)
        {
            var scene = GameScene.instance;
            if (scene.Exists())
            {
                scene.SetCombo(comboHeart_);
            }
        }
    }

    /// <summary>Ends any chain; while playing the background returns to the normal aurora.</summary>
    public void ClearCombo(bool playing)
    {
        comboCount_ = -1;
        comboHeart_ = 0;
        var scene = GameScene.instance;
        if (!scene.Exists())
        {
            return;
        }

        scene.SetCombo(0);
        if (playing)
        {
            scene.SetAurora("Game");
        }
    }

    /// <summary>
    /// Restores a saved chain (a resumed game), without the camera shake. A game saved while no
    /// chain ran stores its count as 0, the same as a chain one clear old; only a running chain has
    /// a heart left, so without one the chain is restored as not running, and the next clear starts
    /// a new one instead of counting as the second of an old one.
    /// </summary>
    public void SetForce(int comboCount, int comboHeart)
    {
        comboCount_ = comboHeart > 0 ? comboCount : -1;
        comboHeart_ = comboHeart;
        var scene = GameScene.instance;
        if (!scene.Exists())
        {
            return;
        }

        if (comboHeart >= 3)
        {
            scene.SetCombo(3);
        }
        else if (comboHeart == 2)
        {
            scene.SetCombo(2);
        }
        else if (comboHeart == 1)
        {
            scene.SetCombo(1);
        }

        if (comboCount_ >= 1)
        {
            scene.SetAurora(AuroraOf(comboCount_));
        }
    }

    /// <summary>The chain counter for the score multiplier; no chain reads as 0.</summary>
    public int GetComboCount() => Math.Max(0, comboCount_);

    public int GetComboHeart() => comboHeart_;

    private static string AuroraOf(int comboCount) =>
        comboCount >= 10 ? "Combo3" : comboCount >= 5 ? "Combo2" : "Combo1";

    private static void ShakeCamera(GameScene scene)
    {
        var camera = scene.MainCamera;
        if (camera.Exists())
        {
            camera.GetComponent<TweenAnimation>()?.Restart();
        }
    }
}
