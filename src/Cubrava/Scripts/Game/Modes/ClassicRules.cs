/*
 * Answers the controller's questions for a classic game: how the tray is refilled, what a move
 * scores, how play ends, and what goes into the saved record. The class has no fields, and
 * ModeRules shares one instance, so state lives in the GameManager, GameScene and GameData passed
 * in. During play, ScoreMove hands the points to the controller's combo scoring and Refill deals
 * again once the tray is empty. For saving, Capture and Reset write data.Classic, the record
 * PlayEnd reports from.
 */
using System.Numerics;
using Cubrava.Engine;

namespace Cubrava;

public partial class GameManager
{
    /// <summary>Classic: three drawn pieces at a time, points for lines and combos, one revive a game, resumed when left.</summary>
    internal sealed class ClassicRules : IModeRules
    {
        public EGameMode Mode => EGameMode.CLASSIC;

        public string Name => "CLASSIC";

        public float TrayScale => 0.5f;

        public bool HighAurora => false;

        public (List<AudioClip> List, string Line) Music(SoundManager sound) => (sound.MusicListClassic, "PlayBGM Classic");

        public void SetUp(GameManager game, GameScene? scene) => game._StartClassic(scene);

        public void BeginPlay(GameManager game, GameScene? scene)
        {
        }

        public bool PlayFrame(GameManager game) => true;

        public void SetSlotAreas(GameManager game, GameScene scene) => _ShareSlotAreas(scene, 330);

        public void OnPress(GameManager game, GameScene scene, Vector2 screen, bool overInterface)
        {
        }

        public bool RefusesDrop(GameManager game, (int X, int Y) first) => false;

        public TextEffectParameter? ScoreMove(GameManager game, GameScene scene, int cells, int lines, EBlockColor color) =>
            game._ScoreWithCombo(scene, cells, lines, color);

        public void OnRefused(GameManager game)
        {
        }

        /// <summary>
        /// Runs after every release, so it must do nothing while pieces remain: with two of three
        /// placed, the last one stays alone until it is placed too.
        /// </summary>
        public void Refill(GameManager game, GameScene scene)
        {
            if (!IsShown(scene.Left) && !IsShown(scene.Middle) && !IsShown(scene.Right))
            {
                game._RefillUntilPlayable(false, true);
            }
        }

        public bool DealsOwnWay(GameManager game) => false;

        public bool TrayFits(GameManager game) => _CheckTray();

        public bool EndsWhenNothingFits => true;

        /// <summary>
        /// Sets only the status, the same one the weekly challenge uses; time attack moves its play
        /// time instead.
        /// </summary>
        public void EndNow(GameManager game) => game.currentStatus_ = EStatus.NOSPACE;

        public bool OffersRevive => true;

        public bool PaysForCells => true;

        public void CountFinished(GameData data)
        {
            data.Classic.ShowRevive = false;
            data.Classic.ShowAd = false;
            data.ClassicPlayCount++;
        }

        public bool IsStored => true;

        public void Capture(GameData data, GameScene scene, GameManager game, bool playing)
        {
            // When CaptureGame returns false, the revive flags and combo values already in the
            // record stay as they are.
            if (!data.CaptureGame(data.Classic, scene, game, playing, out bool ended))
            {
                return;
            }

            if (ended)
            {
                // The revive flags of a finished game must not pass on to the next one.
                data.Classic.ShowRevive = false;
                data.Classic.ShowAd = false;
            }

            var combo = scene.Combo;
            // Without a combo object, the record keeps its earlier combo values instead of being
            // zeroed.
            if (combo.Exists())
            {
                data.Classic.ComboCount = combo.GetComboCount();
                data.Classic.ComboHeart = combo.GetComboHeart();
            }
        }

        public void Reset(GameData data)
        {
            var record = data.Classic;
            // Classic adds four resets of its own after the shared clearing; the combo heart
            // restarts at -1, not 0.
            record.ClearForNewGame();
            record.ShowRevive = false;
            record.ShowAd = false;
            record.ComboCount = 0;
            record.ComboHeart = -1;
        }

        // The result screen clears the revive flags before this save, so the controller's count
        // carries the revive; the flag still counts for a game ended from the menu.
        public PlayEndInfo PlayEnd(GameData data, GameManager game) =>
            new("Classic", data.Classic.Score, Math.Max(game.RevivesTaken, data.Classic.ShowAd ? 1 : 0), (int)data.Classic.PlayTime);

        public bool IsOffered(GameData data) => true;
    }
}
