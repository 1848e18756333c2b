namespace Krellbrook.Content.Tests.Contract;

/// <summary>Case tables of the content: the six modes and their 25 levels, the nine cars.</summary>
public static class Modes
{
    public static TheoryData<int> All => [1, 2, 3, 4, 5, 6];

    public static TheoryData<int> Cars => [0, 1, 2, 3, 4, 5, 6, 7, 8];

    public static TheoryData<int, int> Levels
    {
        get
        {
            var data = new TheoryData<int, int>();
            for (var mode = 1; mode <= 6; mode++)
                for (var level = 1; level <= 25; level++)
                    data.Add(mode, level);
            return data;
        }
    }

    public static string LevelTemplate(int mode, int level) => $"mode{mode}/level-{level:00}";
}
