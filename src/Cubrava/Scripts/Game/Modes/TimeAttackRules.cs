using System.Numerics;
using Cubrava.Engine;

namespace Cubrava;

public partial class GameManager
{
    /// <summary>Time attack: 60 seconds on the clock, each slot filled again at once, bonus cells; never resumed.</summary>
    internal sealed class TimeAttackRules : IModeRules
    {
        public EGameMode Mode => EGameMode.TIMEATTACK;

        public string Name => "TIMEATTACK";

        public float TrayScale => 0.4f;

        public bool HighAurora => true;

        public (List<AudioClip> List, string Line) Music(SoundManager sound) => (sound.MusicListTimeAttack, "PlayBGM TimeAttack");

        public void SetUp(GameManager game, GameScene? scene) => game._StartTimeAttack(scene);

        public void BeginPlay(GameManager game, GameScene? scene) => game._StartTimeAttackButtons(scene);

        public bool PlayFrame(GameManager game)
        {
            game._HandleTimeAttackMode();
            return game.currentStatus_ == EStatus.PLAY;
        }

        public void SetSlotAreas(GameManager game, GameScene scene) => _ShareSlotAreas(scene, 300);

        public void OnPress(GameManager game, GameScene scene, Vector2 screen, bool overInterface)
        {
        }

        public bool RefusesDrop(GameManager game, (int X, int Y) first) => false;

        public TextEffectParameter? ScoreMove(GameManager game, GameScene scene, int cells, int lines, EBlockColor color) =>
            game._ScoreWithCombo(scene, cells, lines, color);

        public void OnRefused(GameManager game)
        {
        }

        public void Refill(GameManager game, GameScene scene)
        {
            _RefillSingleBlock(scene.Left, scene.AppearLeft);
            _RefillSingleBlock(scene.Middle, scene.AppearMiddle);
            _RefillSingleBlock(scene.Right, scene.AppearRight);
        }

        public bool DealsOwnWay(GameManager game) => false;

        public bool TrayFits(GameManager game) => _CheckTray();

        // The clock ends the game; pieces that fit nowhere wait for a rotate or a refresh.
        public bool EndsWhenNothingFits => false;

        public void EndNow(GameManager game) => game.playTime_ = Constants.TIME_ATTACK_TIME;

        public bool OffersRevive => false;

        public bool PaysForCells => true;

        public void CountFinished(GameData data) => data.TimeAttackPlayCount++;

        public bool IsStored => true;

        // Only the best and the play time are kept: a time-attack game is never resumed.
        public void Capture(GameData data, GameScene scene, GameManager game, bool playing)
        {
            data.TimeAttack.BestScore = scene.BestScoreValue;
            data.TimeAttack.Playing = false;
            data.TimeAttack.PlayTime = game.PlayTime;
        }

        public void Reset(GameData data) => data.TimeAttack.ClearForNewGame();

        // Time attack stores no score of its own, so the event reports the score on screen.
        public PlayEndInfo PlayEnd(GameData data, GameManager game) =>
            new("TimeAttack", GameScene.instance.Exists() ? GameScene.instance.ScoreValue : data.TimeAttack.Score, 0, (int)data.TimeAttack.PlayTime);

        public bool IsOffered(GameData data) => data.IsTimeAttackAvailable;
    }
}
