using System.Numerics;
using Cubrava.Engine;

namespace Cubrava;

public partial class GameManager
{
    /// <summary>
    /// The tutorial: three fixed boards, one given piece each in the middle slot, taken only where
    /// the guide shows; nothing is stored, and the last drop hands over to a classic game.
    /// </summary>
    internal sealed class TutorialRules : IModeRules
    {
        public EGameMode Mode => EGameMode.TUTORIAL;

        public string Name => "TUTORIAL";

        public float TrayScale => 0.5f;

        public bool HighAurora => false;

        public (List<AudioClip> List, string Line) Music(SoundManager sound) => (sound.MusicListClassic, "PlayBGM default: Classic");

        public void SetUp(GameManager game, GameScene? scene)
        {
            scene?.ButtonMenu?.SetActive(false);
            game._SkipStartRows();
        }

        public void BeginPlay(GameManager game, GameScene? scene) => game._StartTutorial();

        public bool PlayFrame(GameManager game) => true;

        public void SetSlotAreas(GameManager game, GameScene scene) => SetArea(scene.RectMiddle, -330, 495, 495, 300);

        public void OnPress(GameManager game, GameScene scene, Vector2 screen, bool overInterface)
        {
            if (!overInterface)
            {
                scene.TutorialGuide?.SetActive(false);
            }
        }

        // The first two boards take their piece only on the spot the guide shows.
        public bool RefusesDrop(GameManager game, (int X, int Y) first) => game.tutorialPhase_ switch
        {
            0 => first != (3, 4),
            1 => first != (2, 2),
            _ => false,
        };

        public TextEffectParameter? ScoreMove(GameManager game, GameScene scene, int cells, int lines, EBlockColor color)
        {
            int points = LinePoints(lines);
            if (points == 0)
            {
                Haptics.Play(HapticKind.Light);
                scene.Score?.AddScore(cells, 0.2f);
            }

            var effects = new TextEffectParameter { combo = 0, score = points, grade = lines - 1, color = color };
            game._OnTutorialPiecePlaced();
            return effects;
        }

        public void OnRefused(GameManager game)
        {
            if (game.tutorialPhase_ == 0 || game.tutorialPhase_ == 1)
            {
                game._ReplayTutorialGuide();
            }
        }

        public void Refill(GameManager game, GameScene scene)
        {
        }

        public bool DealsOwnWay(GameManager game) => false;

        // The given piece always has its spot.
        public bool TrayFits(GameManager game) => true;

        public bool EndsWhenNothingFits => true;

        public void EndNow(GameManager game)
        {
        }

        public bool OffersRevive => false;

        public bool PaysForCells => true;

        public void CountFinished(GameData data)
        {
        }

        public bool IsStored => false;

        public void Capture(GameData data, GameScene scene, GameManager game, bool playing)
        {
        }

        public void Reset(GameData data)
        {
        }

        public PlayEndInfo PlayEnd(GameData data, GameManager game) => new("Classic", 0, 0, 0);

        // Offered once, to a player who has not done it, in place of the home screen.
        public bool IsOffered(GameData data) => !data.TutorialPlayed;
    }
}
