namespace Runnel.LevelGen;

public partial class LevelGenerator
{
    /// <summary>Writes the working list as the level file "AutoLevelData" + index + ".txt".</summary>
    internal void SaveToSerializedFile(int levIndex) => SaveToSerializedFileNamed(levIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Writes the working list as the level file "AutoLevelData" + name + ".txt"; the list is not changed.</summary>
    internal void SaveToSerializedFileNamed(string levName)
    {
        string path = Path.Combine(outputFolder, "AutoLevelData" + levName + ".txt");
        LevelFileWriter.Write(path, listLevelData);
        writtenFiles.Add(path);
        lastSavedLevel = new List<LevelData>(listLevelData);
    }

    /// <summary>Writes the working list as the text dump "AutolevelDatReadable" + index + ".txt". No job calls it.</summary>
    internal void SaveToText(int levIndex)
    {
        string path = Path.Combine(outputFolder, "AutolevelDatReadable" + levIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".txt");
        LevelFileWriter.WriteText(path, listLevelData);
        writtenFiles.Add(path);
    }
}
