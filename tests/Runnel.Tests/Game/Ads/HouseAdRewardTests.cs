/*
 * Plays the real house ad service inside the game on a desktop platform and checks what watching,
 * skipping, Enter and the back key do to the character and the UI. The constructor boots a rig
 * with shortened ad times, and OpenAd or the first test's own steps wait for the load, open the
 * character select and press the advertisement character. From there the tests act on the ad's own
 * buttons or keys, wait until it is no longer showing and read the message and the save. A few
 * frames are run after each input and after the close so that the results have arrived.
 */
using Runnel.Engine;
using Runnel.Game;
using Runnel.Tests.Game.UI;

namespace Runnel.Tests.Game.Ads;

/// <summary>On the desktop the house ad is the rewarded advertisement: watching it to the end wins the character.</summary>
public sealed class HouseAdRewardTests : IDisposable
{
    const int AdCharacter = 17;

    readonly SaveFiles _save = new();
    readonly GameRig _rig;

    /// <summary>
    /// Load and reward times are cut to 0.1 and 0.5 seconds so that each wait fits well within the
    /// frame limit of RunUntil.
    /// </summary>
    public HouseAdRewardTests() => _rig = new GameRig(dataPath: _save.dir, platform: RuntimePlatform.LinuxPlayer,
        ads: s => new HouseAdService(s, Runnel.Game.GameIdentity.HouseAd) { loadSeconds = 0.1f, rewardSeconds = 0.5f });

    public void Dispose() => _save.Dispose();

    /// <summary>
    /// Hides the host's own method of the same purpose behind a limit of 600 frames and a failure
    /// text naming what was awaited.
    /// </summary>
    void RunUntil(Func<bool> condition, string what) => Assert.True(_rig.host.RunUntil(condition, 600), what);

    /// <summary>Taps a button of the house ad where it is on screen.</summary>
    void Tap(Button button)
    {
        // The ad's buttons are tapped by position and not by path. The centre of the button is
        // turned from canvas to screen coordinates and the tap is set for the current frame, which
        // the next frames then process.
        _rig.host.Tap(_rig.host.frame, _rig.scene.ui.CanvasToScreen(button.rectTransform.worldRect.center));
        _rig.host.RunFrames(2);
    }

    [Theory]
    [InlineData(true, UIGame.CharacterUnlockedText)]
    [InlineData(false, UIGame.UnlockFailedText)]
    public void Watching_to_the_end_wins_the_character_and_skipping_does_not(bool watch, string message)
    {
        var house = (HouseAdService)_rig.scene.ads;
        var ads = _rig.parts.adMediation;
        RunUntil(() => ads.rewardedAd is { adState: AdState.Loaded }, "the house ad's load");
        Assert.Equal(ads.rewardDesktopAd, ads.rewardedAd!.adUnitId);

        _rig.Press("MainMenu/Characters");
        _rig.Press($"CharacterSelect/Box/Slot{AdCharacter}/Character{AdCharacter}");
        // Both conditions are needed because the buttons are used right after this, and the skip
        // button may still be null.
        RunUntil(() => house.isShowing && house.skipButton != null, "the house ad on screen");
        if (watch)
        {
            // The close button becomes pressable only when the reward is earned, so waiting for it
            // is what watching to the end means here.
            RunUntil(() => house.closeButton!.interactable, "the reward");
            Tap(house.closeButton!);
        }
        else Tap(house.skipButton!);
        RunUntil(() => !house.isShowing, "the close");
        _rig.host.RunFrames(2);

        Assert.Equal(message, _rig.ui.messageTxt.text);
        Assert.True(_rig.ui.messageObj.activeSelf);
        Assert.Equal(watch, _save.ReadCharacters()[AdCharacter].unlocked);
        Assert.Equal(watch ? AdCharacter : 0, _save.ReadMain().currentCharacter);
        // The show asked for a reload after the close: the next character can be won straight away.
        RunUntil(() => ads.rewardedAd.adState == AdState.Loaded, "the reload after the close");
    }

    void Key(Runnel.Engine.Key key)
    {
        // Like Tap, the key is set for the current frame and takes effect in the frames run next.
        _rig.host.Press(_rig.host.frame, key);
        _rig.host.RunFrames(2);
    }

    /// <summary>
    /// Returns with the ad on screen and two more frames run, so that the focus and labels have
    /// settled before a test reads them.
    /// </summary>
    HouseAdService OpenAd()
    {
        var house = (HouseAdService)_rig.scene.ads;
        var ads = _rig.parts.adMediation;
        RunUntil(() => ads.rewardedAd is { adState: AdState.Loaded }, "the house ad's load");
        _rig.Press("MainMenu/Characters");
        _rig.Press($"CharacterSelect/Box/Slot{AdCharacter}/Character{AdCharacter}");
        RunUntil(() => house.isShowing && house.skipButton != null, "the house ad on screen");
        _rig.host.RunFrames(2);
        return house;
    }

    [Fact]
    public void The_focus_waits_on_the_greyed_close_that_shows_its_seconds_and_enter_then_takes_the_reward()
    {
        var house = OpenAd();
        var close = house.closeButton!;
        var closeImage = close.gameObject.GetComponent<Image>()!;
        var closeLabel = close.transform.GetChild(0).gameObject.GetComponent<Text>()!;
        // The focus sits on the close button even while that cannot be pressed, so Enter must be
        // harmless now and take the reward later without moving the focus.
        Assert.Same(close, _rig.scene.ui.focused);
        Assert.False(close.interactable);
        // Greyed while it cannot be pressed, and it says how long is left.
        Assert.Equal(Runnel.Game.Composition.SpriteNames.UiButtonDisabled, closeImage.overrideSprite?.name);
        Assert.StartsWith(HouseAdService.CloseInPrefix, closeLabel.text);
        Key(Runnel.Engine.Key.Enter);
        Assert.True(house.isShowing, "Enter on the waiting close does nothing");
        Assert.Same(close, _rig.scene.ui.focused);

        RunUntil(() => close.interactable, "the reward");
        // Dropping the override brings back the button's normal sprite, so null here means it is
        // no longer greyed.
        Assert.Null(closeImage.overrideSprite);
        Assert.Equal(HouseAdService.CloseText, closeLabel.text);
        Key(Runnel.Engine.Key.Enter);
        RunUntil(() => !house.isShowing, "the close");
        _rig.host.RunFrames(2);
        Assert.True(_save.ReadCharacters()[AdCharacter].unlocked);
        Assert.Equal(UIGame.CharacterUnlockedText, _rig.ui.messageTxt.text);
        // The message shows who was won, its one button in the middle.
        Assert.True(_rig.ui.messagePortrait.gameObject.activeInHierarchy);
        Assert.Same(_rig.ui.characterSprites[AdCharacter], _rig.ui.messagePortrait.sprite);
        Assert.Equal(0f, _rig.ui.messageClose.anchoredPosition.X);
    }

    [Fact]
    public void Back_closes_the_promotion_as_the_skip_does_and_asks_nothing()
    {
        var house = OpenAd();
        Key(Runnel.Engine.Key.Back);
        RunUntil(() => !house.isShowing, "the close by the back key");
        _rig.host.RunFrames(2);
        // No wait for the reward comes before the back key, so the promotion ends early and must
        // count as a skip.
        Assert.False(_save.ReadCharacters()[AdCharacter].unlocked);
        Assert.Equal(UIGame.UnlockFailedText, _rig.ui.messageTxt.text);
        Assert.False(_rig.ui.messagePortrait.gameObject.activeSelf);
        Assert.True(_rig.ui.panelCharSelect.activeSelf);
        // The back key must be used up by the ad: the character select under it stays open and the
        // quit question does not appear.
        Assert.False(_rig.ui.panelQuitConfirm.activeSelf);
    }
}
