using System.Globalization;
using Cubrava.Art;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>The look of a text in one block colour: the outline drawn around its letters.</summary>
public sealed class TextFontMaterial
{
    public string Name = "";
    public Color OutlineColor = Color.Black;
}

/// <summary>A text colour preset in one block colour; labels draw flat, in the top colour.</summary>
public sealed class TextColorGradient
{
    public Color Top = Color.White;
    public Color Bottom = Color.White;
}

/// <summary>
/// Decides which texts celebrate a move, in which order and with which sound: the praise for two
/// lines or more, the combo number of a chain, the points that fly to the score display. The texts
/// are pooled and placed at the game screen's reference objects.
/// </summary>
public class TextEffectManager : SingletonBehaviour<TextEffectManager>
{
    private const float ComboShowTime = 1.0f;
    private const float AllClearDelay = 1f;

    private static readonly string[] ComboSounds =
    {
        "Combo_Match_01", "Combo_Match_02", "Combo_Match_03", "Combo_Match_04", "Combo_Match_05",
    };

    private static readonly string[] PraiseKeys =
    {
        "", "TMP_Typo_Good", "TMP_Typo_Great", "TMP_Typo_Excellent", "TMP_Typo_Amazing", "TMP_Typo_Incredible",
    };

    /// <summary>One per block colour, indexed by the colour (scene data; made from the block colours when unset).</summary>
    public TextFontMaterial[] colorFontMaterials = Array.Empty<TextFontMaterial>();

    /// <summary>One per block colour, indexed by the colour (scene data; made from the block colours when unset).</summary>
    public TextColorGradient[] gradients = Array.Empty<TextColorGradient>();

    private TextEffectParameter? effectParams_;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsAlive)
        {
            return;
        }

        int colors = (int)EBlockColor.Max;
        if (colorFontMaterials.Length < colors)
        {
            colorFontMaterials = new TextFontMaterial[colors];
            for (int c = 0; c < colors; c++)
            {
                colorFontMaterials[c] = new TextFontMaterial { Name = ((EBlockColor)c).ToString(), OutlineColor = ArtKit.BlockColorDark(c) };
            }
        }

        if (gradients.Length < colors)
        {
            gradients = new TextColorGradient[colors];
            for (int c = 0; c < colors; c++)
            {
                gradients[c] = new TextColorGradient { Top = ArtKit.BlockColorLight(c), Bottom = ArtKit.BlockColor(c) };
            }
        }
    }

    /// <summary>Starts the show of one move; a move without points shows nothing.</summary>
    public void ShowTextEffects(TextEffectParameter effectParams)
    {
        effectParams_ = effectParams;
        var p = effectParams;
        if (p.score == 0)
        {
            return;
        }

        if (p.combo <= 0)
        {
            PlaySound(ComboSounds[0]);
            if (p.allClear)
            {
                // The first second belongs to the all-clear show; p is kept, whatever comes next.
                Invoke(() => _ShowEffects(p), AllClearDelay);
            }
            else
            {
                _ShowEffects(p);
            }

            return;
        }

        PlaySound(ComboSounds[Math.Min(p.combo + 1, 5) - 1]);
        _ShowCombo(p.combo, ComboShowTime, () =>
        {
            if (p.grade != 0)
            {
                _ShowVictory(p.grade, p.color);
            }

            _ShowScorePlus(p.score, p.grade == 0);
        });
    }

    private void _ShowEffects(TextEffectParameter p)
    {
        if (p.grade != 0)
        {
            _ShowVictory(p.grade, p.color);
        }

        _ShowScore(p.score, p.grade == 0);
    }

    private void _ShowCombo(int combo, float duration, Action completion)
    {
        var scene = GameScene.instance;
        if (!scene.Exists())
        {
            return;
        }

        var obj = Take("TMP_ComboSet", scene.Center, scene.TypoCombo);
        if (obj != null)
        {
            Need<TextEffectCombo>(obj).ShowCombo(combo, duration, completion);
        }
    }

    private void _ShowScore(int score, bool isCenter) => ShowPoints("TMP_Typo_Score", score.ToString(CultureInfo.InvariantCulture), isCenter, false);

    private void _ShowScorePlus(int score, bool isCenter) => ShowPoints("TMP_Typo_Plus", "+" + score, isCenter, true);

    private void ShowPoints(string key, string text, bool isCenter, bool plus)
    {
        var scene = GameScene.instance;
        if (!scene.Exists())
        {
            return;
        }

        var parent = isCenter ? scene.Center : (scene.Score.Exists() ? scene.Score.SceneObject : null);
        var obj = Take(key, parent, plus ? scene.TypoPlus : scene.TypoScore);
        if (obj != null)
        {
            Need<TextEffectScore>(obj).ShowText(text);
        }
    }

    private void _ShowVictory(int grade, EBlockColor color)
    {
        if (grade < 1 || grade >= PraiseKeys.Length)
        {
            return;
        }

        PlayPraiseSound(grade);
        var scene = GameScene.instance;
        if (!scene.Exists())
        {
            return;
        }

        var reference = grade switch
        {
            1 => scene.TypoGood,
            2 => scene.TypoGreat,
            3 => scene.TypoExcellent,
            4 => scene.TypoAmazing,
            _ => scene.TypoIncredible,
        };

        var obj = Take(PraiseKeys[grade], scene.Victory, reference);
        if (obj == null)
        {
            return;
        }

        int c = (int)color;
        var material = c >= 0 && c < colorFontMaterials.Length ? colorFontMaterials[c] : null;
        var gradient = c >= 0 && c < gradients.Length ? gradients[c] : null;
        Need<TextEffectVictory>(obj).ShowVictory(material, gradient);
    }

    private static void PlayPraiseSound(int grade)
    {
        var sound = SoundManager.instance;
        if (sound == null)
        {
            return;
        }

        switch (grade)
        {
            case 1:
                sound.PlayGoodSound();
                break;
            case 2:
                sound.PlayGreatSound();
                break;
            case 3:
                sound.PlayExcellentSound();
                break;
            case 4:
                sound.PlayAmazingSound();
                break;
            default:
                sound.PlayIncredibleSound();
                break;
        }
    }

    private static void PlaySound(string name) => SoundManager.instance?.PlaySound(name, false);

    /// <summary>A pooled copy under the parent, placed like the reference object; null when the pool has none.</summary>
    private static SceneObject? Take(string key, SceneObject? parent, SceneObject? reference)
    {
        var pools = ResourceManager.instance;
        var obj = pools?.Get(key, parent);
        if (obj == null)
        {
            return null;
        }

        if (reference != null)
        {
            obj.Position = reference.Position;
            obj.LocalScale = reference.LocalScale;
            obj.Rotation = reference.Rotation;
        }

        return obj;
    }

    // The pooled templates may come without their text component; it is added on first use and stays.
    private static T Need<T>(SceneObject obj)
        where T : Component, new() => obj.GetComponent<T>() ?? obj.AddComponent<T>();

    /// <summary>Gives a shown text back to its pool (or removes it when it never came from one).</summary>
    internal static void ReturnToPool(SceneObject obj)
    {
        if (!obj.Exists())
        {
            return;
        }

        var pools = ResourceManager.instance;
        if (pools.Exists() && obj.GetComponent<PoolComponent>() != null)
        {
            pools.Return(obj);
        }
        else
        {
            obj.SetActive(false);
        }
    }
}
