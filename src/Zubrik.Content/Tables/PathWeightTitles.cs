using Zubrik.Data;

namespace Zubrik.Content.Tables;

/// <summary>The titles of a path-weight table file, in file order, read as the game reads them.</summary>
public static class PathWeightTitles
{
    public static List<string> Read(string file)
    {
        var titles = new List<string>();
        DataRecords.ForEach(File.ReadAllText(file), e => titles.Add(new Data.PathData(e).Title));
        return titles;
    }
}
