using System.Globalization;
using Cubrava.Engine;
using VN;

namespace Cubrava;

/// <summary>
/// One more chance for a classic game with no room left: a rewarded advertisement revives it.
/// A five-second countdown runs meanwhile; the popup closes when it runs out, when no advertisement
/// can be shown, or when the reward has been earned. The controller decides by the classic record's
/// <c>ShowAd</c> alone, which the popup sets as soon as an advertisement is shown.
/// </summary>
public class RevivePopup : Popup
{
    private const int REVIVE_TIME = 5;
    private const string REWARD_PLACEMENT = "AdsReward_Continue";
    private const string COUNTDOWN_SOUND = "countdown";
    private const float COUNTDOWN_SOUND_DELAY = 0.2f;

    /// <summary>The countdown bar: fill 1 full, 0 empty.</summary>
    public Image? imgTimer;

    /// <summary>The countdown number.</summary>
    public Label? TextTimer;

    /// <summary>The pulse of the number, restarted at each new number.</summary>
    public TweenAnimation? tweenAnimTimer;

    // Stamp of the countdown's start in game seconds; 0 or below starts it on the next frame.
    private float reviveTime_;
    private bool startTimer_ = true;
    private bool isWatchingAds_;
    private ParticleSystem? reviveCount_;

    // The delayed start of the countdown sound, which runs on the sound manager and outlives the popup.
    private Routine? countdownSound_;

    private Action<bool>? onRewardedAdComplete_;
    private Action<bool>? onRewardAdClosed_;

    internal bool IsCounting => startTimer_;

    internal bool IsWatchingAds => isWatchingAds_;

    internal ParticleSystem? ReviveCount => reviveCount_;

    protected override void OnCreate()
    {
        base.OnCreate();

        // The effect stays with the popup and goes when it is destroyed.
        var pools = ResourceManager.instance;
        var fx = pools.Exists() ? pools.Get("FX_ReviveCount", SceneObject) : null;
        reviveCount_ = fx?.GetComponent<ParticleSystem>();
    }

    protected override void OnEnable()
    {
        onRewardedAdComplete_ ??= OnRewardedAdComplete;
        onRewardAdClosed_ ??= OnRewardAdClosed;
        VNEvents.onRewardAdComplete += onRewardedAdComplete_;
        VNEvents.onRewardAdClosed += onRewardAdClosed_;
    }

    protected override void OnDisable()
    {
        VNEvents.onRewardAdComplete -= onRewardedAdComplete_;
        VNEvents.onRewardAdClosed -= onRewardAdClosed_;
    }

    protected override void OnStart()
    {
        // Neither the back key nor a tap beside the window closes this popup, at any time.
        unlockBackPressed = false;
        animator?.Play("Open");
        onOpen.Invoke();
        LoadText();
    }

    protected override void OnDestroy()
    {
        // A countdown sound still waiting to start would tick on after the offer is gone.
        StopCountdownSound();
    }

    public override void OnBackPressed()
    {
    }

    /// <summary>Starts the countdown; the opener calls it once the popup is on the stack.</summary>
    public void LoadData()
    {
        if (imgTimer.Exists())
        {
            imgTimer.FillAmount = 1f;
        }

        if (TextTimer.Exists())
        {
            TextTimer.Text = string.Format(CultureInfo.InvariantCulture, "{0}", REVIVE_TIME);
        }

        var sound = SoundManager.instance;
        if (sound.Exists())
        {
            sound.PlaySound("continue_popup");
            StopCountdownSound();
            countdownSound_ = sound.StartRoutine(sound.PlaySoundAsync(COUNTDOWN_SOUND, false, COUNTDOWN_SOUND_DELAY));
        }

        reviveTime_ = -1f;
    }

    protected override void OnUpdate()
    {
        if (!startTimer_)
        {
            return;
        }

        float now = Time.TimeSinceStart;
        if (reviveTime_ <= 0f)
        {
            reviveTime_ = now;
            if (reviveCount_.Exists())
            {
                if (!reviveCount_.SceneObject.ActiveSelf)
                {
                    reviveCount_.SceneObject.SetActive(true);
                }

                if (!reviveCount_.IsPlaying)
                {
                    reviveCount_.Play();
                }
            }
        }

        float remaining = reviveTime_ + REVIVE_TIME - now;
        if (remaining <= 0f)
        {
            if (imgTimer.Exists())
            {
                imgTimer.FillAmount = 0f;
            }

            Close();
            return;
        }

        if (imgTimer.Exists())
        {
            imgTimer.FillAmount = remaining / REVIVE_TIME;
        }

        var number = string.Format(CultureInfo.InvariantCulture, "{0}", (int)MathF.Ceiling(remaining));
        if (TextTimer.Exists() && TextTimer.Text != number)
        {
            TextTimer.Text = number;
            if (tweenAnimTimer.Exists())
            {
                tweenAnimTimer.Restart();
            }

            if (reviveCount_.Exists())
            {
                if (reviveCount_.IsPlaying)
                {
                    reviveCount_.Stop();
                    reviveCount_.Clear();
                }

                reviveCount_.Play();
            }
        }
    }

    public void OnClickRevive()
    {
        if (isClosing || isWatchingAds_)
        {
            return;
        }

        var sound = SoundManager.instance;
        StopCountdownSound();
        if (sound.Exists())
        {
            sound.StopSound(COUNTDOWN_SOUND);
            sound.PlaySound("game_revive");
        }

        var ads = VNPlatform.Ads;
        if (!ads.Exists() || !ads.IsRewardedVideoAvailable())
        {
            // No revive on this path: the ending goes on, and the next offer finds an advertisement.
            if (ads.Exists())
            {
                ads.LoadRewardedAd();
            }

            Close();
            return;
        }

        var reward = new Dictionary<string, int> { ["move"] = 5 };
        ads.ShowRewardAd(REWARD_PLACEMENT, reward);
        startTimer_ = false;
        isWatchingAds_ = true;
        var data = LocalData.GameData;
        data.Classic.ShowAd = true;
        data.SaveGameData(true);
    }

    private void OnRewardedAdComplete(bool result)
    {
        if (result)
        {
            var data = LocalData.GameData;
            data.Classic.ShowAd = true;
            data.SaveGameData(true);
            Close();
            return;
        }

        startTimer_ = true;
        isWatchingAds_ = false;
    }

    private void OnRewardAdClosed(bool result)
    {
        startTimer_ = true;
        isWatchingAds_ = false;
    }

    private void StopCountdownSound()
    {
        if (countdownSound_ != null)
        {
            countdownSound_.Stop();
            countdownSound_ = null;
        }
    }
}
