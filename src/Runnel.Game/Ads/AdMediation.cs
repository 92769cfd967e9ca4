using Runnel.Engine;

namespace Runnel.Game;

/// <summary>
/// Connects the game to the advertising service: initialises it once at boot, keeps one rewarded advertisement
/// loaded and shows it when the player asks for an advertisement character, then tells the character select
/// whether the reward was earned. Sits on the same object as <see cref="GameControl"/>.
/// </summary>
public class AdMediation : Behaviour
{
    public string gameIDAndroid = "";
    public string gameIdIOS = "";
    public string rewardAndroidAd = "";
    public string rewardIosAd = "";
    public bool wasRewarded;
    public bool rewardComplete;
    public bool isAndroid;
    public bool adsInitialized;
    public int reloadCounterR;
    public int reloadMax;
    public IRewardedAd? rewardedAd;

    /// <summary>
    /// The rewarded ad unit on every other platform (the desktop), where the host's own promotion serves as the
    /// rewarded advertisement, so the advertisement characters can be won there too.
    /// </summary>
    public string rewardDesktopAd = "";

    public const string InitializationFailedPrefix = "Initialization Failed: ";

    public AdMediation()
    {
        reloadMax = 2;
    }

    /// <summary>Starts the service's initialisation and returns at once. <paramref name="largeScreen"/> has no effect.</summary>
    public void InitializeAds(bool largeScreen)
    {
        InitializeRoutine();
    }

    async void InitializeRoutine()
    {
        var options = new AdInitializationOptions { gameId = isAndroid ? gameIDAndroid : gameIdIOS };
        try
        {
            await Ads.InitializeAsync(options);
            InitializationComplete();
        }
        catch (Exception e)
        {
            InitializationFailed(e);
        }
    }

    void InitializationComplete()
    {
        adsInitialized = true;
        SetupRewardedAd();
        LoadRewardedAd();
    }

    void InitializationFailed(Exception e)
    {
        Debug.Log(InitializationFailedPrefix + e.Message);
    }

    public void SetupRewardedAd()
    {
        // The identifier follows the isAndroid setting; the ad unit follows the platform actually running.
        string adUnit = Application.platform switch
        {
            RuntimePlatform.Android => rewardAndroidAd,
            RuntimePlatform.IPhonePlayer => rewardIosAd,
            _ => rewardDesktopAd,
        };
        rewardedAd = Ads.CreateRewardedAd(adUnit);
        rewardedAd.OnClosed += AdClosed;
        rewardedAd.OnFailedLoad += AdFailedToLoad;
        rewardedAd.OnUserRewarded += UserRewarded;
    }

    async void LoadRewardedAd()
    {
        var ad = rewardedAd;
        if (ad == null) return;
        try
        {
            await ad.LoadAsync();
        }
        catch (AdLoadException)
        {
            // A load that ends in an error is left alone; retries come only from the failed-load event.
        }
        catch (Exception e)
        {
            // Nothing may escape a routine that nobody awaits.
            scene.ReportException(e, "loading the rewarded advertisement");
        }
    }

    void AdFailedToLoad(object? sender, LoadErrorEventArgs args)
    {
        if (sender != rewardedAd || reloadCounterR >= reloadMax) return;
        reloadCounterR++;
        LoadRewardedAd();
    }

    /// <summary>Loads the advertisement again unless it is loaded (also while it is loading or showing).</summary>
    public void CheckRewardedAd()
    {
        if (adsInitialized && rewardedAd != null && rewardedAd.adState != AdState.Loaded) LoadRewardedAd();
    }

    /// <summary>Starts the showing and returns at once; the outcome reaches the character select later.</summary>
    public void ShowRewardedAd()
    {
        ShowRoutine();
    }

    async void ShowRoutine()
    {
        try
        {
            if (rewardedAd is not { adState: AdState.Loaded } ad)
            {
                UIGame.instance.UnlockFailed();
                return;
            }
            var options = new RewardedAdShowOptions { autoReload = true };
            wasRewarded = true;
            try
            {
                await ad.ShowAsync(options);
            }
            catch (AdShowException e)
            {
                UIGame.instance.UnlockFailed();
                AdFailedShow(e);
            }
        }
        catch (Exception e)
        {
            scene.ReportException(e, "showing the rewarded advertisement");
        }
    }

    void AdFailedShow(AdShowException e)
    {
        Debug.Log(e.Message);
    }

    void UserRewarded(object? sender, RewardEventArgs args)
    {
        rewardComplete = true;
        UIGame.instance.FinishUnlock();
    }

    void AdClosed(object? sender, EventArgs e)
    {
        if (!wasRewarded) return;
        if (!rewardComplete) UIGame.instance.UnlockFailed();
        wasRewarded = false;
        rewardComplete = false;
    }
}
