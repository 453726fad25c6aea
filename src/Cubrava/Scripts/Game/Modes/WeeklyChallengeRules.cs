/*
 * Runs the weekly challenge with the left slot as the only one in play, while three previews show
 * what comes next. BeginPlay sets up that layout, and the touch area, Refill and TrayFits rely on
 * it by looking at the left piece alone. The score is a count of placed pieces, so ScoreMove adds
 * one and PaysForCells keeps the ending from adding more. Capture stores the game in
 * data.WeeklyChallenge, which PlayEnd reads.
 */
using System.Numerics;
using Cubrava.Engine;

namespace Cubrava;

public partial class GameManager
{
    /// <summary>The weekly challenge: one piece at a time from the week's sequence, three shown ahead; the score counts the pieces placed.</summary>
    internal sealed class WeeklyChallengeRules : IModeRules
    {
        public EGameMode Mode => EGameMode.WEEKLYCHALLENGE;

        public string Name => "WEEKLYCHALLENGE";

        public float TrayScale => 0.4f;

        public bool HighAurora => false;

        public (List<AudioClip> List, string Line) Music(SoundManager sound) => (sound.MusicListWeeklyChallenge, "PlayBGM WeeklyChallenge");

        public void SetUp(GameManager game, GameScene? scene) => game._StartWeeklyChallenge(scene);

        /// <summary>
        /// Each object is switched only if present, so a missing scene or slot is passed over
        /// without an error.
        /// </summary>
        public void BeginPlay(GameManager game, GameScene? scene)
        {
            scene?.Middle?.SetActive(false);
            scene?.Right?.SetActive(false);
            scene?.Next0?.SetActive(true);
            scene?.Next1?.SetActive(true);
            scene?.Next2?.SetActive(true);
            scene?.ButtonNext?.SetActive(true);
        }

        public bool PlayFrame(GameManager game) => true;

        public void SetSlotAreas(GameManager game, GameScene scene) => SetArea(scene.RectLeft, -330, 165, 825, 300);

        public void OnPress(GameManager game, GameScene scene, Vector2 screen, bool overInterface)
        {
            if (!overInterface)
            {
                return;
            }

            var rect = scene.ButtonNext.Exists() ? scene.ButtonNext.GetComponent<RectTransform>() : null;
            // The press is converted to world coordinates first because the rectangle is tested in
            // them; with no button, rect is null and the press is ignored.
            if (rect != null && rect.ContainsWorld(game._ScreenToWorld(scene, screen)))
            {
                game.OnNext();
            }
        }

        public bool RefusesDrop(GameManager game, (int X, int Y) first) => false;

        // The weekly score counts the pieces placed; lines bring nothing.
        public TextEffectParameter? ScoreMove(GameManager game, GameScene scene, int cells, int lines, EBlockColor color)
        {
            // Cells, lines and colour are ignored: a five-cell piece that clears two lines adds 1,
            // just like a single cell that clears none. Returning null means no text effects.
            scene.Score?.AddScore(1, 0.2f);
            Haptics.Play(HapticKind.Light);
            return null;
        }

        public void OnRefused(GameManager game)
        {
        }

        public void Refill(GameManager game, GameScene scene)
        {
            // Middle and Right are hidden during play, so the left slot alone decides.
            if (!IsShown(scene.Left))
            {
                game._RefillBlocks(false);
            }
        }

        public bool DealsOwnWay(GameManager game)
        {
            // Returning true tells the caller that the deal is done and no tray should be drawn.
            game._RefillBlocksInWeeklyChallenge();
            return true;
        }

        // Only the piece to play is tested; the previews are not offered yet.
        public bool TrayFits(GameManager game) => _CheckTray(true);

        public bool EndsWhenNothingFits => true;

        public void EndNow(GameManager game) => game.currentStatus_ = EStatus.NOSPACE;

        public bool OffersRevive => false;

        public bool PaysForCells => false;

        public void CountFinished(GameData data) => data.WeeklyChallengePlayCount++;

        public bool IsStored => true;

        /// <summary>
        /// The ended result is discarded because, unlike classic, there are no revive flags to
        /// clear.
        /// </summary>
        public void Capture(GameData data, GameScene scene, GameManager game, bool playing) =>
            data.CaptureGame(data.WeeklyChallenge, scene, game, playing, out _);

        public void Reset(GameData data) => data.WeeklyChallenge.ClearForNewGame();

        /// <summary>
        /// Revives are reported as 0 since none is offered; the cast drops fractions of play time,
        /// so 95.8 becomes 95.
        /// </summary>
        public PlayEndInfo PlayEnd(GameData data, GameManager game) =>
            new("WeeklyChallenge", data.WeeklyChallenge.Score, 0, (int)data.WeeklyChallenge.PlayTime);

        // As designed, the home screen offers no way into the weekly challenge.
        public bool IsOffered(GameData data) => false;
    }
}
