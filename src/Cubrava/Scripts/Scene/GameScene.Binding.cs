/*
 * Connects the game screen's fields to scene objects by matching their names, then puts those
 * objects into their starting state. _MatchSceneObjects looks up the camera and the roots
 * Canvases, Board, Combo and Selections, and walks the descendants of the four roots. The canvas
 * tree is handed down through BindCanvases to one method per group, which lets the same object
 * name mean different things under different canvases. SetStartStates must come last, because it
 * acts on the fields just filled. A missing root is logged and leaves its fields as they were,
 * while a missing child is not reported.
 */
using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// The binding of the game screen's named objects into the registry's fields, and the state each
/// bound object starts in.
/// </summary>
public partial class GameScene
{
    // ---- the registry: the bound objects that the screen itself reads only here ----

    public Camera? MainCamera;
    public SceneObject? GameCanvases;
    /// <summary>
    /// The Canvas component of the object with this name, whereas GameCanvases above holds the
    /// grouping object itself.
    /// </summary>
    public Canvas? CanvasGame;
    public Canvas? CanvasPopUpUI;
    public Canvas? CanvasGameOver;
    public Canvas? CanvasBestScore;
    public SceneObject? BlockBack;
    /// <summary>
    /// The three rects are matched by name under CanvasGame; the block sets Left, Middle and Right
    /// come from the separate Selections root.
    /// </summary>
    public RectTransform? RectLeft;
    public RectTransform? RectMiddle;
    public RectTransform? RectRight;
    public SceneObject? Timer;
    public SceneObject? TimerBack;
    public Label? TextTimer1;
    public Label? TextTimer2;
    /// <summary>
    /// Next0 to Next2 are searched for under NextBlocks, inside CanvasGame, and start hidden.
    /// </summary>
    public BlockSet? Next0;
    public BlockSet? Next1;
    public BlockSet? Next2;
    public SceneObject? ButtonMenu;
    public SceneObject? MenuButtonRedDot;
    public SceneObject? ButtonRotate;
    public SceneObject? ButtonRefresh;
    public SceneObject? ButtonNext;
    public SceneObject? NoSpaceLeft;
    public SceneObject? TimeIsUp;
    public SceneObject? Center;
    /// <summary>
    /// Victory and AllClear are containers that SetStartStates leaves alone; it hides the typo and
    /// effect objects found inside them. Center is not touched there either.
    /// </summary>
    public SceneObject? Victory;
    public SceneObject? TypoGood;
    public SceneObject? TypoGreat;
    public SceneObject? TypoExcellent;
    public SceneObject? TypoAmazing;
    public SceneObject? TypoIncredible;
    public SceneObject? TypoScore;
    public SceneObject? TypoPlus;
    public SceneObject? TypoCombo;
    public SceneObject? AllClear;
    public SceneObject? FXAllClear;
    public SceneObject? TypoAllClear;
    /// <summary>
    /// Three canvases have an object named TextScore. This label is the one under CanvasBestScore,
    /// TextScoreGameOver is the one under CanvasGameOver, and the one under CanvasGame supplies the
    /// Score component.
    /// </summary>
    public Label? TextScoreBestScore;
    public Label? TextBestScoreGameOver;
    public Label? TextScoreGameOver;
    public SceneObject? BoardBack;
    public BlockSet? Left;
    public BlockSet? Middle;
    public BlockSet? Right;
    /// <summary>
    /// The object of the first particle system found in the Left slot, so it depends on the slot's
    /// contents and not on an object name. The same goes for Middle and Right.
    /// </summary>
    public SceneObject? AppearLeft;
    public SceneObject? AppearMiddle;
    public SceneObject? AppearRight;
    public SceneObject? Select;
    public BlockSet? TutorialGuide;

    // ---- binding ----

    private void _MatchSceneObjects()
    {
        // Can run again on the same screen: fields are overwritten by fresh matches and the start
        // states are applied anew, so a repeated call also hides whatever had been shown since.
        Log.Info("GameScene : _MatchSceneObjects");

        // A camera that is already set and live is kept; the lookup is a fallback, and finding
        // nothing leaves the field null without a log entry.
        if (!MainCamera.Exists())
        {
            MainCamera = Engine.Find("MainCamera")?.GetComponent<Camera>();
        }

        // The root is named Canvases; GameCanvases, the name in the log message, is one of the
        // groups searched for beneath it.
        var canvases = Engine.Find("Canvases");
        if (canvases == null)
        {
            Log.Error("GameCanvases is null");
        }
        else
        {
            BindCanvases(canvases);
        }

        var board = Engine.Find("Board");
        if (board == null)
        {
            Log.Error("Board is null");
        }
        else
        {
            Board = board.GetComponent<Board>();
            // The walk does not stop at a match, so with two objects named BoardBack the later one
            // would stay in the field. The other walks in this class follow the same rule, since
            // their break leaves only the switch.
            foreach (var d in board.Descendants())
            {
                if (d.Name == "BoardBack")
                {
                    BoardBack = d;
                }
            }
        }

        var combo = Engine.Find("Combo");
        if (combo == null)
        {
            Log.Error("Combo is null");
        }
        else
        {
            Combo = combo.GetComponent<Combo>();
            foreach (var d in combo.Descendants())
            {
                // The numbering runs from the bare name downwards: the effect without a suffix is
                // Combo3, 2step is Combo2 and 1step is Combo1. BindAuroras maps its combo auroras
                // the same way.
                switch (d.Name)
                {
                    case "FX_Combo_Keep_01":
                        Combo3 = d.GetComponent<ParticleSystem>();
                        break;
                    case "FX_Combo_Keep_01_2step":
                        Combo2 = d.GetComponent<ParticleSystem>();
                        break;
                    case "FX_Combo_Keep_01_1step":
                        Combo1 = d.GetComponent<ParticleSystem>();
                        break;
                }
            }
        }

        var selections = Engine.Find("Selections");
        if (selections == null)
        {
            Log.Error("Selections is null");
        }
        else
        {
            // The short names Left, Middle and Right are matched only below Selections, so objects
            // with those names elsewhere in the scene are not picked up.
            foreach (var d in selections.Descendants())
            {
                switch (d.Name)
                {
                    case "Left":
                        Left = d.GetComponent<BlockSet>();
                        AppearLeft = FirstParticleObject(d);
                        break;
                    case "Middle":
                        Middle = d.GetComponent<BlockSet>();
                        AppearMiddle = FirstParticleObject(d);
                        break;
                    case "Right":
                        Right = d.GetComponent<BlockSet>();
                        AppearRight = FirstParticleObject(d);
                        break;
                    case "FX_Select_01":
                        Select = d;
                        break;
                    case "TutorialGuide":
                        TutorialGuide = d.GetComponent<BlockSet>();
                        break;
                }
            }
        }

        // Runs even when a root was missing; the fields that stayed null are passed over there.
        SetStartStates();
    }

    /// <summary>
    /// Searches the slot's tree for a particle system, whatever its object is called. A slot
    /// without one gives null, which SetLayerAndHide accepts.
    /// </summary>
    private static SceneObject? FirstParticleObject(SceneObject slot) =>
        slot.GetComponentInChildren<ParticleSystem>(true)?.SceneObject;

    /// <summary>
    /// Walks the whole tree below Canvases, so a group is found at any depth, also when it is
    /// nested in another group. Renaming a group in the scene silently unbinds everything searched
    /// for under it.
    /// </summary>
    private void BindCanvases(SceneObject canvases)
    {
        foreach (var group in canvases.Descendants())
        {
            switch (group.Name)
            {
                case "GameCanvases":
                    GameCanvases = group;
                    GameBackgroundInfo = group.GetComponent<GameBackgroundInfo>();
                    // Auroras are taken only from CanvasFX0 inside GameCanvases; the outer switch
                    // has no case for that name.
                    foreach (var d in group.Descendants())
                    {
                        if (d.Name == "CanvasFX0")
                        {
                            BindAuroras(d);
                        }
                    }

                    break;
                case "CanvasGame":
                    CanvasGame = group.GetComponent<Canvas>();
                    BindCanvasGame(group);
                    break;
                case "CanvasGameUI":
                    CanvasGameUI = group.GetComponent<Canvas>();
                    BindCanvasGameUI(group);
                    break;
                case "CanvasPopUpUI":
                    CanvasPopUpUI = group.GetComponent<Canvas>();
                    BindCanvasPopUpUI(group);
                    break;
                case "CanvasGameOver":
                    CanvasGameOver = group.GetComponent<Canvas>();
                    // Searched within this canvas alone, because TextBestScore and TextScore also
                    // occur under CanvasGame, where they carry other components.
                    foreach (var d in group.Descendants())
                    {
                        switch (d.Name)
                        {
                            case "TextBestScore":
                                TextBestScoreGameOver = d.GetComponent<Label>();
                                break;
                            case "TextScore":
                                TextScoreGameOver = d.GetComponent<Label>();
                                break;
                            case "ButtonGameOverPlay":
                                ButtonGameOverPlay = d;
                                break;
                        }
                    }

                    break;
                case "CanvasBestScore":
                    CanvasBestScore = group.GetComponent<Canvas>();
                    foreach (var d in group.Descendants())
                    {
                        switch (d.Name)
                        {
                            case "TextScore":
                                TextScoreBestScore = d.GetComponent<Label>();
                                break;
                            case "ButtonBestScorePlay":
                                ButtonBestScorePlay = d;
                                break;
                        }
                    }

                    break;
            }
        }
    }

    /// <summary>
    /// Stores the aurora objects without changing their state; SetStartStates does not touch them
    /// either, so they begin as the scene has them.
    /// </summary>
    private void BindAuroras(SceneObject fx)
    {
        foreach (var d in fx.Descendants())
        {
            switch (d.Name)
            {
                case "FX_BlockBackAurora_01_Base":
                    AuroraBase = d;
                    break;
                case "FX_BlockBackAurora_01_Base_Top":
                    AuroraBaseTop = d;
                    break;
                case "FX_BlockBackAurora_01_Result":
                    AuroraResult = d;
                    break;
                case "FX_BlockBackAurora_02_Combo":
                    AuroraCombo3 = d;
                    break;
                case "FX_BlockBackAurora_02_Combo_2step":
                    AuroraCombo2 = d;
                    break;
                case "FX_BlockBackAurora_02_Combo_1step":
                    AuroraCombo1 = d;
                    break;
            }
        }
    }

    /// <summary>
    /// Here TextBestScore and TextScore give the BestScore and Score components, while the same
    /// names under the result canvases give plain labels.
    /// </summary>
    private void BindCanvasGame(SceneObject group)
    {
        foreach (var d in group.Descendants())
        {
            switch (d.Name)
            {
                case "TextBestScore":
                    BestScore = d.GetComponent<BestScore>();
                    break;
                case "BlockBack":
                    BlockBack = d;
                    break;
                case "TextScore":
                    Score = d.GetComponent<Score>();
                    break;
                case "RectLeft":
                    RectLeft = d.GetComponent<RectTransform>();
                    break;
                case "RectMiddle":
                    RectMiddle = d.GetComponent<RectTransform>();
                    break;
                case "RectRight":
                    RectRight = d.GetComponent<RectTransform>();
                    break;
                case "Timer":
                    Timer = d;
                    // A second walk limited to Timer: the outer switch has no case for these
                    // names, so an object called TextTimer1 elsewhere on the canvas is ignored.
                    foreach (var t in d.Descendants())
                    {
                        switch (t.Name)
                        {
                            case "TimerBack":
                                TimerBack = t;
                                break;
                            case "TextTimer1":
                                TextTimer1 = t.GetComponent<Label>();
                                break;
                            case "TextTimer2":
                                TextTimer2 = t.GetComponent<Label>();
                                break;
                        }
                    }

                    break;
                case "NextBlocks":
                    // NextBlocks itself is not stored; it only narrows the search for its three
                    // block sets.
                    foreach (var n in d.Descendants())
                    {
                        switch (n.Name)
                        {
                            case "Next0":
                                Next0 = n.GetComponent<BlockSet>();
                                break;
                            case "Next1":
                                Next1 = n.GetComponent<BlockSet>();
                                break;
                            case "Next2":
                                Next2 = n.GetComponent<BlockSet>();
                                break;
                        }
                    }

                    break;
            }
        }
    }

    private void BindCanvasGameUI(SceneObject group)
    {
        foreach (var d in group.Descendants())
        {
            switch (d.Name)
            {
                case "ButtonMenu":
                    ButtonMenu = d;
                    // The dot is looked for inside the menu button, so an imgRedDot belonging to
                    // another button is not mistaken for it.
                    foreach (var b in d.Descendants())
                    {
                        if (b.Name == "imgRedDot")
                        {
                            MenuButtonRedDot = b;
                        }
                    }

                    break;
                case "ButtonRotate":
                    ButtonRotate = d;
                    break;
                case "ButtonRefresh":
                    ButtonRefresh = d;
                    break;
                case "ButtonNext":
                    ButtonNext = d;
                    break;
            }
        }
    }

    private void BindCanvasPopUpUI(SceneObject group)
    {
        foreach (var d in group.Descendants())
        {
            switch (d.Name)
            {
                case "NoSpaceLeft":
                    NoSpaceLeft = d;
                    break;
                case "TimeIsUp":
                    TimeIsUp = d;
                    break;
                // TextEffects is not kept in a field; it serves as the starting point for
                // BindTextEffects.
                case "TextEffects":
                    BindTextEffects(d);
                    break;
            }
        }
    }

    /// <summary>
    /// Goes one level of grouping further: Victory, Score and AllClear each open their own walk, so
    /// a typo object is bound only under its expected group. Moving TMP_Typo_Good out of Victory,
    /// for example, would leave TypoGood unset by this walk.
    /// </summary>
    private void BindTextEffects(SceneObject effects)
    {
        foreach (var d in effects.Descendants())
        {
            switch (d.Name)
            {
                case "Center":
                    Center = d;
                    break;
                case "Victory":
                    Victory = d;
                    foreach (var v in d.Descendants())
                    {
                        switch (v.Name)
                        {
                            case "TMP_Typo_Good":
                                TypoGood = v;
                                break;
                            case "TMP_Typo_Great":
                                TypoGreat = v;
                                break;
                            case "TMP_Typo_Excellent":
                                TypoExcellent = v;
                                break;
                            case "TMP_Typo_Amazing":
                                TypoAmazing = v;
                                break;
                            case "TMP_Typo_Incredible":
                                TypoIncredible = v;
                                break;
                        }
                    }

                    break;
                // This is a container of text effects, unrelated to the Score component bound from
                // CanvasGame. The container is not stored, just the three objects found in it.
                case "Score":
                    foreach (var s in d.Descendants())
                    {
                        switch (s.Name)
                        {
                            case "TMP_Typo_Score":
                                TypoScore = s;
                                break;
                            case "TMP_Typo_Plus":
                                TypoPlus = s;
                                break;
                            case "TMP_ComboSet":
                                TypoCombo = s;
                                break;
                        }
                    }

                    break;
                case "AllClear":
                    AllClear = d;
                    foreach (var a in d.Descendants())
                    {
                        switch (a.Name)
                        {
                            case "FX_AllClear_01":
                                FXAllClear = a;
                                break;
                            case "TMP_Typo_AllClear":
                                TypoAllClear = a;
                                break;
                        }
                    }

                    break;
            }
        }
    }

    /// <summary>The states a new screen starts in; an object the scene lacks is passed over.</summary>
    private void SetStartStates()
    {
        // The canvases of ordinary play are switched on and the two result canvases off.
        // CanvasPopUpUI is not set here; its NoSpaceLeft and TimeIsUp objects are hidden one by
        // one below.
        GameCanvases?.SetActive(true);
        CanvasGame?.SetActive(true);
        CanvasGameUI?.SetActive(true);
        CanvasGameOver?.SetActive(false);
        CanvasBestScore?.SetActive(false);
        BlockBack?.SetActive(false);
        Score?.SetActive(false);
        Timer?.SetActive(false);
        Next0?.SetActive(false);
        Next1?.SetActive(false);
        Next2?.SetActive(false);
        ButtonMenu?.SetActive(true);
        // The one state here that depends on saved data: the dot appears on a new screen when
        // TimeAttackRedDot is set in the local game data.
        MenuButtonRedDot?.SetActive(LocalData.GameData.TimeAttackRedDot);
        ButtonRotate?.SetActive(false);
        ButtonRefresh?.SetActive(false);
        ButtonNext?.SetActive(false);
        NoSpaceLeft?.SetActive(false);
        TimeIsUp?.SetActive(false);
        // The words are hidden individually because their container Victory keeps its own state;
        // showing one later therefore does not bring up the others.
        TypoGood?.SetActive(false);
        TypoGreat?.SetActive(false);
        TypoExcellent?.SetActive(false);
        TypoAmazing?.SetActive(false);
        TypoIncredible?.SetActive(false);
        TypoScore?.SetActive(false);
        TypoPlus?.SetActive(false);
        TypoCombo?.SetActive(false);
        SetLayerAndHide(FXAllClear);
        SetLayerAndHide(TypoAllClear);
        BoardBack?.SetActive(true);
        // The combo fields hold particle systems, so their scene objects are passed on; an unbound
        // field becomes null and is skipped.
        SetLayerAndHide(Combo3?.SceneObject);
        SetLayerAndHide(Combo2?.SceneObject);
        SetLayerAndHide(Combo1?.SceneObject);
        Left?.SetActive(false);
        Middle?.SetActive(false);
        Right?.SetActive(false);
        // These effects lie within the slots hidden just above but are switched off on their own
        // as well, so that activating a slot later does not by itself activate its appear effect.
        SetLayerAndHide(AppearLeft);
        SetLayerAndHide(AppearMiddle);
        SetLayerAndHide(AppearRight);
        if (Select.Exists())
        {
            Util.SetSortingLayerRecursively(Select, Select.Tag, 0);
            // Added only when absent, so running the binding again does not stack a second copy on
            // the same object.
            if (Select.GetComponent<ParticleAutoDeactivateComponent>() == null)
            {
                Select.AddComponent<ParticleAutoDeactivateComponent>();
            }

            Select.SetActive(false);
        }

        TutorialGuide?.SetActive(false);
    }

    /// <summary>
    /// Passes the object's own tag as the sorting layer, so the tag set in the scene decides the
    /// layer, and retagging an effect changes it. Null or dead objects are ignored, which lets
    /// callers pass unbound fields directly.
    /// </summary>
    private static void SetLayerAndHide(SceneObject? obj)
    {
        if (obj.Exists())
        {
            Util.SetSortingLayerRecursively(obj, obj.Tag, 0);
            obj.SetActive(false);
        }
    }
}
