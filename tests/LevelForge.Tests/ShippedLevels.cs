namespace LevelForge.Tests;

/// <summary>The shipped levels, checked once for all the tests that look at them.</summary>
public sealed class ShippedLevels
{
    public ShippedLevels()
    {
        Root = SeedBook.FindRepositoryRoot(AppContext.BaseDirectory);
        DataFolder = Path.Combine(Root, SeedBook.DataPath);
        Check = LevelFolder.Check(DataFolder);
        Degrees = Forge.ByDegree(Check);
        Seeds = SeedBook.Read(Path.Combine(Root, SeedBook.RelativePath));
    }

    public string Root { get; }

    public string DataFolder { get; }

    public FolderCheck Check { get; }

    public List<DegreeLevels> Degrees { get; }

    public SeedBook Seeds { get; }
}
