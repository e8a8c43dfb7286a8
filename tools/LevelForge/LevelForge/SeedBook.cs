using System.Text.Json;

namespace LevelForge;

/// <summary>
/// The recorded seed of each degree (tools/LevelForge/seeds.json). With them, generating every degree
/// reproduces the shipped levels byte for byte.
/// </summary>
public sealed class SeedBook
{
    private readonly Dictionary<string, ulong> seeds;

    private SeedBook(Dictionary<string, ulong> seeds) => this.seeds = seeds;

    public static SeedBook Read(string path)
    {
        var seeds = JsonSerializer.Deserialize<Dictionary<string, ulong>>(File.ReadAllText(path))
            ?? throw new InvalidDataException($"{path} holds no seeds");
        var book = new SeedBook(seeds);
        foreach (var profile in DegreeProfile.All)
        {
            _ = book.SeedOf(profile.Degree);
        }

        return book;
    }

    public ulong SeedOf(Degree degree) =>
        seeds.TryGetValue(degree.ToString(), out var seed) ? seed : throw new InvalidDataException($"no seed is recorded for {degree}");

    /// <summary>Walks up from <paramref name="start"/> to the repository that holds the seeds file.</summary>
    public static string FindRepositoryRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, RelativePath)))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException($"no folder above {start} holds {RelativePath}");
    }

    public const string RelativePath = "tools/LevelForge/seeds.json";

    /// <summary>Where the game's level resources live, relative to the repository.</summary>
    public const string DataPath = "src/Equagrid.Game/Data";
}
