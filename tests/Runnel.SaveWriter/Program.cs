using Runnel.Engine;
using Runnel.Game;

// Starts the save data in the given folder the way the game does, reports what it found, then changes and saves
// both files as fast as it can until it is killed.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Runnel.SaveWriter DATA_DIR");
    return 2;
}

var scene = new Scene(new SceneOptions { dataPath = args[0], assetsPath = args[0] });
var dc = scene.CreateObject("DataControl").AddComponent<DataControl>();
scene.Begin();
dc.InitializeDataControl();

var data = dc.getMainData();
Console.WriteLine(dc.damagedNotice == null ? $"ready {data.currentLevel}" : "damaged " + dc.damagedNotice);
Console.Out.Flush();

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
