using Runnel.Engine;
using Runnel.Game;

// Starts the save data in the given folder the way the game does, reports what it found, then changes and saves
// both files as fast as it can until it is killed; with --once it saves one won level and exits instead.
if (args.Length is < 1 or > 2 || (args.Length == 2 && args[1] != "--once"))
{
    Console.Error.WriteLine("usage: Runnel.SaveWriter DATA_DIR [--once]");
    return 2;
}

var scene = new Scene(new SceneOptions { dataPath = args[0], assetsPath = args[0] });
var dc = scene.CreateObject("DataControl").AddComponent<DataControl>();
scene.Begin();
dc.InitializeDataControl();

var data = dc.getMainData();
Console.WriteLine(dc.damagedNotice != null ? "damaged " + dc.damagedNotice
    : dc.unopenedNotice != null ? "unopened " + dc.unopenedNotice
    : $"ready {data.currentLevel}");
Console.Out.Flush();
if (args.Length == 2)
{
    dc.WinLevel(1, 0);
    return 0;
}

// One whole save first, so that the killer knows the loop is under way (a cold start can take a while).
dc.WinLevel(1, 0);
dc.CheckForUnlock();
Console.WriteLine("saving");
Console.Out.Flush();
while (true)
{
    dc.WinLevel(1, 0);
    dc.CheckForUnlock();
}
