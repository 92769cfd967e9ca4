using Runnel.Engine.Nrbf;
using Runnel.Game;

namespace Runnel.Tests.Game.Save;

/// <summary>
/// The whole game started on a data folder holding a player's progress with one file spoiled: it must reach the
/// main menu, keep the spoiled file (aside, or where it is when it cannot even be opened), tell the player once,
/// and play.
/// </summary>
public class DamagedStartTests
{
    const string Main = "MainData.dat", Characters = "CharacterData.dat", Prefs = "preferences.json";
    const string SaveLost = "Your saved progress could not be read, so a new game was started.";
    const string SaveUnopened = "Your saved progress could not be opened";
    const string SettingsLost = "Your settings could not be read, so they were reset.";

    public enum Spoil { Truncated, BitFlipped, OtherClass, Empty, Folder, Garbled, LinkLoop }

    /// <summary>file spoiled, how, the notice's opening words, whether the file is set aside, whether the progress survives.</summary>
    public static TheoryData<string, Spoil, string, bool, bool> Cases => new()
    {
        { Main, Spoil.Truncated, SaveLost, true, false },
        { Characters, Spoil.Truncated, SaveLost, true, true },
        { Main, Spoil.BitFlipped, SaveLost, true, false },
        { Main, Spoil.OtherClass, SaveLost, true, false },
        { Characters, Spoil.OtherClass, SaveLost, true, true },
        { Main, Spoil.Empty, SaveLost, true, false },
        // Not damage: whatever is there may be the player's and is left alone, and the game plays without saving over it.
        { Main, Spoil.Folder, SaveUnopened, false, false },
        { Main, Spoil.LinkLoop, SaveUnopened, false, false },
        { Prefs, Spoil.Garbled, SettingsLost, true, true },
    };

    static readonly MainData Progress = new(0, 4, 320, 2, 55);

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_reaches_the_menu_keeps_the_file_tells_once_and_plays(string file, Spoil spoil, string notice, bool setAside, bool progressKept)
    {
        using var folder = new SaveFolder();
        WriteProgress(folder.dir);
        string path = Path.Combine(folder.dir, file);
        byte[]? spoiled = SpoilFile(folder.dir, file, spoil);

        using (var rig = new GameRig(dataPath: folder.dir, tutorialDone: true))
        {
            Assert.True(rig.ui.panelNotice.activeSelf, "no notice at the start");
            Assert.StartsWith(notice, rig.ui.txtNotice.text);
            var aside = Directory.GetFiles(folder.dir, file + ".damaged-*");
            if (setAside)
            {
                Assert.Single(aside);
                Assert.Contains(Path.GetFileName(aside[0]), rig.ui.txtNotice.text);
                Assert.Equal(spoiled, File.ReadAllBytes(aside[0]));
            }
            else
            {
                Assert.Empty(aside);
                Assert.True(spoil == Spoil.LinkLoop ? Runnel.Engine.SmallFile.KindOf(path) == Runnel.Engine.FileKind.LinkLoop : Directory.Exists(path),
                    "what stood in the save's place was moved");
            }
            Assert.Equal(progressKept ? Progress.currentLevel : 0, rig.mainData.currentLevel);

            rig.Press("Notice/Box/OK");
            Assert.False(rig.ui.panelNotice.activeSelf, "the notice did not close");
            rig.StartRun();
            float startX = rig.player.transform.position.X, furthest = startX;
            for (int f = 0; f < 90 && rig.player.isAlive; f++)
            {
                rig.host.Step();
                furthest = Math.Max(furthest, rig.player.transform.position.X);
            }
            Assert.False(rig.ui.panelNotice.activeSelf, "the notice came back");
            Assert.True(furthest > startX + 3f, $"the runner did not run (from {startX} to {furthest})");
        }

        // The next start finds whole files (the folder still stands in the save's place, and is still told of).
        using (var again = new GameRig(dataPath: folder.dir, tutorialDone: true))
        {
            Assert.Equal(spoil is Spoil.Folder or Spoil.LinkLoop, again.ui.panelNotice.activeSelf);
            Assert.Equal(progressKept ? Progress.currentLevel : 0, again.mainData.currentLevel);
            Assert.Equal(setAside ? 1 : 0, Directory.GetFiles(folder.dir, file + ".damaged-*").Length);
        }
    }

    /// <summary>A player's saves and preferences, as the game writes them.</summary>
    static void WriteProgress(string dir)
    {
        using (var rig = new GameRig(dataPath: dir, tutorialDone: true)) { }
        using (var f = File.Create(Path.Combine(dir, Main)))
            NrbfWriter.WriteObject(f, Progress, GameIdentity.RecordLibrary);
        Assert.True(File.Exists(Path.Combine(dir, Characters)) && File.Exists(Path.Combine(dir, Prefs)));
    }

    /// <summary>Spoils the file as asked; returns the bytes left in it (null for a folder).</summary>
    static byte[]? SpoilFile(string dir, string file, Spoil spoil)
    {
        string path = Path.Combine(dir, file);
        byte[] bytes = File.ReadAllBytes(path);
        switch (spoil)
        {
            case Spoil.Truncated:
                bytes = bytes[..(bytes.Length / 2)];
                break;
            case Spoil.BitFlipped:
                // One bit of the record's class name: the bytes no longer name a save.
                int at = IndexOf(bytes, "MainData"u8);
                Assert.True(at >= 0, "the class name is not in the save");
                bytes[at + 2] ^= 0x04;
                break;
            case Spoil.OtherClass:
                bytes = File.ReadAllBytes(Path.Combine(dir, file == Main ? Characters : Main));
                break;
            case Spoil.Empty:
                bytes = [];
                break;
            case Spoil.Folder:
                File.Delete(path);
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "keep.txt"), "someone's");
                return null;
            case Spoil.LinkLoop:
                File.Delete(path);
                File.CreateSymbolicLink(path, path);
                return null;
            case Spoil.Garbled:
                bytes = "{\"Tutorial\": 1, \"Sound\""u8.ToArray();
                break;
        }
        File.WriteAllBytes(path, bytes);
        return bytes;
    }

    static int IndexOf(byte[] bytes, ReadOnlySpan<byte> what) => bytes.AsSpan().IndexOf(what);
}
