using System.Globalization;
using System.Numerics;
using Cubrava.Engine;
using EngineColor = Cubrava.Engine.Color;

namespace Cubrava;

/// <summary>
/// The weekly challenge's peek at the next eight pieces of the week's sequence, shown for as long
/// as the finger stays down: a row of three beside the piece in play and a column of five above.
/// Releasing the pointer is the only way out; the previews then give their blocks back to the pools.
/// </summary>
public class NextPopup : Popup
{
    private const int SLOT_COUNT = 8;
    private const string BLOCK_SET_KEY = "BlockSet";

    // World positions of the previews: a row of three at the tray's height, then a column of five.
    private static readonly Vector3[] SlotPositions =
    {
        new(-0.6f, -6.3f, 0f), new(1.6f, -6.3f, 0f), new(3.8f, -6.3f, 0f),
        new(3.6f, -3.8f, 0f), new(3.6f, -1.3f, 0f), new(3.6f, 1.2f, 0f), new(3.6f, 3.7f, 0f), new(3.6f, 6.2f, 0f),
    };

    // Positions of the number labels in the popup's canvas units, each just above its preview.
    private static readonly Vector2[] NumberPositions =
    {
        new(-35f, -538f), new(185f, -538f), new(405f, -538f),
        new(405f, -288f), new(405f, -38f), new(405f, 212f), new(405f, 462f), new(405f, 712f),
    };

    private static readonly Vector3 NumberScale = new(6f, 6f, 1f);
    private static readonly Vector2 NumberSize = new(40f, 10f);
    private const float NUMBER_FONT_SIZE = 7f;

    /// <summary>The look of the eight number labels.</summary>
    public LabelFont NumberFont = new(EngineColor.White, null);

    private Canvas? canvasGameUI_;
    private BlockSet?[] blockSets_ = new BlockSet?[SLOT_COUNT];
    private Label?[] numbers_ = new Label?[SLOT_COUNT];

    /// <summary>How a rich-text label is drawn: its colour, its outline and whether it is bold.</summary>
    public readonly record struct LabelFont(EngineColor Color, EngineColor? Outline, bool Bold = true);

    internal IReadOnlyList<BlockSet?> Previews => blockSets_;

    internal IReadOnlyList<Label?> Numbers => numbers_;

    protected override void OnCreate()
    {
        canvasGameUI_ = GameScene.instance?.CanvasGameUI;
        blockSets_ = new BlockSet?[SLOT_COUNT];
        numbers_ = new Label?[SLOT_COUNT];

        // The previews live under the popup's canvas: scaled by its pixels per unit they come out at
        // 0.3 of a board cell in the world.
        float ppu = canvasGameUI_.Exists() ? canvasGameUI_.ReferencePixelsPerUnit : 100f;
        float s = 0.3f * ppu;
        var pools = ResourceManager.instance;
        for (int i = 0; i < SLOT_COUNT; i++)
        {
            var obj = pools.Exists() ? pools.Get(BLOCK_SET_KEY, SceneObject) : null;
            if (obj != null)
            {
                obj.Position = SlotPositions[i];
                obj.LocalScale = new Vector3(s, s, 1f);
                obj.SetActive(true);
                blockSets_[i] = obj.GetComponent<BlockSet>();
            }

            var number = new SceneObject("Number", SceneObject) { Tag = Layers.UI };
            number.LocalScale = NumberScale;
            number.AddComponent<RectTransform>().Set(anchorMin: new Vector2(0.5f, 0.5f), anchorMax: new Vector2(0.5f, 0.5f), anchoredPosition: NumberPositions[i], sizeDelta: NumberSize);
            var label = number.AddComponent<Label>();
            label.Text = "X";
            label.Color = NumberFont.Color;
            label.OutlineColor = NumberFont.Outline;
            label.Bold = NumberFont.Bold;
            label.FontSize = NUMBER_FONT_SIZE;
            numbers_[i] = label;
        }
    }

    protected override void OnStart()
    {
        // The back key stays locked and nothing is announced: only the release closes this popup.
        UpdateUI();
    }

    private void UpdateUI()
    {
        var scene = GameScene.instance;
        var record = LocalData.GameData.WeeklyChallenge;
        var templates = TemplateManager.Instance;

        // In this mode the score counts the pieces placed, so the piece in play is entry n.
        int n = scene.Exists() && scene.Score.Exists() ? scene.Score.GetScore() : 0;
        for (int j = 0; j < SLOT_COUNT; j++)
        {
            var piece = blockSets_[j];
            if (!piece.Exists())
            {
                continue;
            }

            // Past the end the sequence starts over, as it does for the deal.
            int e = record.GetSequenceIndex(n + 1 + j);
            if (e < 0)
            {
                piece.SceneObject.SetActive(false);
                continue;
            }

            piece.SetData(templates.GetTemplate(record.Indice[e]), record.Colors[e]);
            piece.SceneObject.Position = SlotPositions[j];
            piece.SetSortingLayer(Layers.Preview);
            DrawShadowsFirst(piece);
            var label = numbers_[j];
            if (label.Exists())
            {
                label.Text = string.Format(CultureInfo.InvariantCulture, "{0}", e + 1);
            }
        }

        if (scene.Exists() && scene.Left.Exists())
        {
            scene.Left.SetSortingLayer(Layers.Preview);
        }
    }

    protected override void OnUpdate()
    {
        for (int i = 0; i < SLOT_COUNT; i++)
        {
            var piece = blockSets_[i];
            if (piece.Exists())
            {
                piece.SceneObject.Position = SlotPositions[i];
            }
        }

        if (Input.PointerHeld)
        {
            return;
        }

        var scene = GameScene.instance;
        if (scene.Exists() && scene.Left.Exists())
        {
            scene.Left.SetSortingLayer(Layers.Floating);
        }

        var pools = ResourceManager.instance;
        for (int i = 0; i < SLOT_COUNT; i++)
        {
            var piece = blockSets_[i];
            if (piece.Exists())
            {
                piece.ReleaseBlockSet();
                if (pools.Exists())
                {
                    pools.Return(piece.SceneObject);
                }
            }

            blockSets_[i] = null;
        }

        Close();
    }

    /// <summary>
    /// A canvas draws in hierarchy order rather than by sorting order, so the shadows go first to
    /// stay under their blocks.
    /// </summary>
    private static void DrawShadowsFirst(BlockSet piece)
    {
        var shadows = piece.SceneObject.Find("Shadows");
        if (shadows != null)
        {
            shadows.SetSiblingIndex(0);
        }
    }
}
