using System.Text.Json;
using Runnel.Engine;
using Runnel.Game;
using Runnel.Tests.Game.UI;

namespace Runnel.Tests.Game.Save;

/// <summary>
/// The preferences file is kept across versions of the game, so the names in it are written out here as a player's
/// file has them, not taken from the game's own constants: renaming a key would lose every player's setting.
/// </summary>
public sealed class StoredPreferenceNamesTests : IDisposable
{
    readonly SaveFiles _save = new();

    public void Dispose() => _save.Dispose();

    string PreferencesPath => Path.Combine(_save.dir, Preferences.FileName);

    [Fact]
    public void A_preferences_file_from_an_earlier_game_is_honoured_and_written_back_under_the_same_names()
    {
        File.WriteAllText(PreferencesPath,
            """{"CanBuy":1,"GameSpeed":80,"Sound":0,"Tutorial":1,"TutorialB":1,"Volume":40}""");

        using var rig = new GameRig(dataPath: _save.dir);
        Assert.True(rig.parts.soundManager.soundOff);
        Assert.Equal("Sound off", rig.ui.txtSoundSetting.text);
        Assert.Equal("Volume 40%", rig.ui.txtVolume.text);
        Assert.Equal(80, rig.ui.StoredGameSpeed());
        Assert.Equal("Game speed 80%", rig.ui.txtGameSpeed.text);
        Assert.True(rig.ui.charNotice.activeSelf);
        Assert.False(Tutorial.Due(rig.scene.preferences, Tutorial.tutorialLevel));

        // Starting over rewrites the lesson flags and the mark; the file keeps exactly the names it had.
        rig.Press("MainMenu/Options");
        rig.Press("Options/Box/ResetTutorial");
        rig.Press("ResetConfirm/Box/ConfirmReset");
        var stored = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllBytes(PreferencesPath))!;
        Assert.Equal(
            new SortedDictionary<string, int> { ["CanBuy"] = 0, ["GameSpeed"] = 80, ["Sound"] = 0, ["Tutorial"] = 0, ["TutorialB"] = 0, ["Volume"] = 40 },
            new SortedDictionary<string, int>(stored, StringComparer.Ordinal));
    }
}
