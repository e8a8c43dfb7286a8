using System.Diagnostics;
using System.Globalization;
using System.Text;
using Equagrid.Ads.Networks;
using Equagrid.Board;
using Equagrid.Engine;
using Equagrid.Puzzle;
using Equagrid.Screens;

namespace Equagrid.Fuzz;

/// <summary>What a fuzz run found: how many cases were asked for and how many of each kind were played,
/// the crashes (an exception out of the game, or a broken rule of the stored progress), the cases
/// still running past the hang limit, by name, and the slowest cases by their number, with their
/// times in the run (all cores busy, the first ones compiling).</summary>
public sealed record FuzzReport(int Cases, int LevelCases, int StoreCases, IReadOnlyList<string> Crashes, IReadOnlyList<string> Hung, IReadOnlyList<(int Case, double Ms)> Slowest, double MedianMs, double TotalSeconds)
{
    public int Hangs => Hung.Count;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"cases={Cases} levels={LevelCases} stores={StoreCases} crashes={Crashes.Count} hangs={Hangs} median_ms={MedianMs:0.00} slowest_ms={(Slowest.Count > 0 ? Slowest[0].Ms : 0):0.0} seconds={TotalSeconds:0.0} peak_mb={Process.GetCurrentProcess().PeakWorkingSet64 / 1e6:0}")
        + string.Concat(Slowest.Select(s => string.Create(CultureInfo.InvariantCulture, $"\n  slow: case {s.Case} took {s.Ms:0.0} ms")))
        + string.Concat(Hung.Select(h => "\n  hang: " + h))
        + string.Concat(Crashes.Take(10).Select(c => "\n  crash: " + c));
}

/// <summary>
/// Plays mutated levels and mutated stores in process, side by side on every core, each case on a
/// headless host of its own from a seed made of the run's seed and the case's number, so any case can
/// be played again alone. A level case writes a shipped level, cut, spliced and garbled, into a level
/// folder, as --data reads it, and plays it with random presses, waits and hints; a store case does
/// the same with a garbled store file and plays from the title to a board, then quits and reads the
/// store back, and garbles and reads the files kept beside the store (the window settings, the
/// statistics, the endless and daily progress, the commit record of a save cut off), their values
/// at the ends of their ranges as often as anywhere else (<see cref="StoredValues"/>). A case still running past the hang limit is a hang:
/// it is named in the report, and the run ends once every other worker is done.
/// </summary>
public static class Fuzzer
{
    public const double HangSeconds = 10;

    private const int PressesPerCase = 40;

    private static readonly string[] Keys = StoredValues.Keys(StoredValues.Store);

    private static readonly int[] Extremes = [0, 1, -1, 2, 3, 4, 5, 63, 64, 65, 99, 100, 199, 299, 300, 499, 500, 501, int.MaxValue, int.MinValue, int.MaxValue - 4];

    private static readonly string[] Fragments = ["\n", "\r\n", "\r", ",", "|", "-", "+", " ", "\t", "\0", "x", "\u001b[2J", "é", "99999999999", "2147483647", "-2147483648", "0,0,0,1,1", "=", "TOTAL_COIN=", "\uFFFD"];

    /// <summary>Plays case <paramref name="n"/> of <paramref name="seed"/> alone, as the run played it.</summary>
    public static FuzzReport RunOne(int n, int seed, TextWriter progress) => Run(n, n + 1, seed, 1, progress);

    public static FuzzReport Run(int cases, int seed, TextWriter progress) => Run(0, cases, seed, Environment.ProcessorCount, progress);

    private static FuzzReport Run(int first, int end, int seed, int workers, TextWriter progress)
    {
        var shipped = ShippedLevels();
        return Run(first, end, seed, workers, progress, TimeSpan.FromSeconds(HangSeconds), (n, random, folder) =>
        {
            if (IsLevelCase(n))
            {
                LevelCase(random, shipped, folder);
            }
            else
            {
                StoreCase(random, folder);
            }
        });
    }

    private static bool IsLevelCase(int n) => n % 3 != 2;

    /// <summary>
    /// Plays cases <paramref name="first"/> to <paramref name="end"/> - 1 with <paramref name="play"/>
    /// (the case's number, its random source and a folder of its worker's own), on
    /// <paramref name="workers"/> threads. A case still running past <paramref name="hangLimit"/> is
    /// named as a hang; the run ends when every worker has finished or is held by such a case, whose
    /// thread, which nothing can stop, is left behind in the background.
    /// </summary>
    public static FuzzReport Run(int first, int end, int seed, int workers, TextWriter progress, TimeSpan hangLimit, Action<int, Random, string> play)
    {
        var root = Directory.CreateTempSubdirectory("equagrid-fuzz-").FullName;
        var crashes = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var running = Enumerable.Range(0, workers).Select(_ => new Running()).ToArray();
        var times = Enumerable.Repeat(double.NaN, end - first).ToArray();
        int levelCases = 0, storeCases = 0, done = 0;
        var clock = Stopwatch.StartNew();
        // Not disposed while a hung case's thread may still signal it at its end.
        var finished = new CountdownEvent(workers);
        for (var w = 0; w < workers; w++)
        {
            var worker = w;
            new Thread(() =>
            {
                try
                {
                    var folder = Directory.CreateDirectory(Path.Combine(root, worker.ToString(CultureInfo.InvariantCulture))).FullName;
                    for (var n = first + worker; n < end; n += workers)
                    {
                        var random = new Random(unchecked((seed * 1_000_003) + n));
                        var level = IsLevelCase(n);
                        var name = $"{(level ? "level" : "store")} case {n} of seed {seed}";
                        running[worker].Begin(name);
                        var started = Stopwatch.GetTimestamp();
                        try
                        {
                            play(n, random, folder);
                        }
                        catch (Exception e)
                        {
                            crashes.Enqueue($"{name}: {e.GetType().Name}: {OutsideText.Escape(e.Message)} {e.StackTrace?.Split('\n').FirstOrDefault()?.Trim()}");
                        }

                        times[n - first] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                        running[worker].End();
                        Interlocked.Increment(ref level ? ref levelCases : ref storeCases);
                        if (Interlocked.Increment(ref done) % 10_000 == 0)
                        {
                            progress.WriteLine($"{done} cases, {Counted.Of(crashes.Count, "crash", "crashes")}, {clock.Elapsed.TotalSeconds:0} s");
                        }
                    }
                }
                catch (Exception e)
                {
                    crashes.Enqueue($"worker {worker}: {e.GetType().Name}: {OutsideText.Escape(e.Message)}");
                }
                finally
                {
                    finished.Signal();
                }
            })
            { IsBackground = true, Name = "fuzz worker " + worker.ToString(CultureInfo.InvariantCulture) }.Start();
        }

        var hung = new List<string>();
        var poll = TimeSpan.FromMilliseconds(Math.Clamp(hangLimit.TotalMilliseconds / 4, 10, 1000));
        while (!finished.Wait(poll) && !AllHeldByHangs(running, hangLimit, finished.CurrentCount, hung, progress))
        {
        }

        if (hung.Count == 0)
        {
            finished.Dispose();
        }

        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException) when (hung.Count > 0)
        {
            // A case that hangs may still hold its folder; the system's temporary folder keeps what is left.
        }

        var played = times.Select((ms, i) => (Case: first + i, Ms: ms)).Where(t => !double.IsNaN(t.Ms)).ToList();
        var slowest = played.OrderByDescending(t => t.Ms).Take(5).ToList();
        var median = played.Count == 0 ? 0 : played.Select(t => t.Ms).Order().ElementAt(played.Count / 2);
        return new FuzzReport(end - first, levelCases, storeCases, [.. crashes], hung, slowest, median, clock.Elapsed.TotalSeconds);
    }

    /// <summary>Names each case newly past the limit; true when every worker still at work is held by one.</summary>
    private static bool AllHeldByHangs(Running[] running, TimeSpan limit, int working, List<string> hung, TextWriter progress)
    {
        var held = 0;
        foreach (var worker in running)
        {
            if (worker.PastLimit(limit, out var name, out var isNew))
            {
                held++;
                if (isNew)
                {
                    var line = $"{name} has run for more than {limit.TotalSeconds:0.###} s";
                    hung.Add(line);
                    progress.WriteLine("hang: " + line);
                }
            }
        }

        return held >= working;
    }

    /// <summary>The case a worker is playing, and since when; read by the run's thread as it watches for hangs.</summary>
    private sealed class Running
    {
        private long started;
        private string name = "";
        private bool named;

        public void Begin(string caseName)
        {
            lock (this)
            {
                (started, name, named) = (Stopwatch.GetTimestamp(), caseName, false);
            }
        }

        public void End()
        {
            lock (this)
            {
                started = 0;
            }
        }

        /// <summary>Whether the case at work has run past <paramref name="limit"/>; <paramref name="isNew"/>
        /// the first time it is asked of that case.</summary>
        public bool PastLimit(TimeSpan limit, out string caseName, out bool isNew)
        {
            lock (this)
            {
                caseName = name;
                var past = started != 0 && Stopwatch.GetElapsedTime(started) > limit;
                isNew = past && !named;
                named |= past;
                return past;
            }
        }
    }

    private static string[] ShippedLevels()
    {
        var resources = GameApp.Resources(null);
        return [.. Degrees.All.SelectMany(d => Enumerable.Range(0, d.LevelCount)
            .Select(n => resources.LoadText(GameApp.LevelResource((int)d, n))!))];
    }

    private static void LevelCase(Random random, string[] shipped, string folder)
    {
        var data = Path.Combine(folder, "data");
        var file = Path.Combine(data, LevelFile.Of(Degree.EASY, 0));
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, MutateLevel(random, shipped[random.Next(shipped.Length)]));

        var store = new MemoryIntStore();
        var coins = random.Next(4) == 0 ? Pick(random, Extremes) : random.Next(400);
        store.SetInt("FIRST_PLAY", random.Next(2));
        store.SetInt("TOTAL_COIN", coins);
        Play(random, GameApp.Resources(data), store, "GameScene", "level");
        var after = store.GetInt("TOTAL_COIN");
        if (after < 0 && after != coins)
        {
            throw new InvalidOperationException($"the balance went from {coins} to {after}");
        }
    }

    private static void StoreCase(Random random, string folder)
    {
        var path = Path.Combine(folder, "prefs");
        foreach (var old in Directory.EnumerateFileSystemEntries(folder, "prefs*"))
        {
            if (Directory.Exists(old))
            {
                Directory.Delete(old, recursive: true);
            }
            else
            {
                File.Delete(old);
            }
        }

        if (random.Next(50) == 0)
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            File.WriteAllBytes(path, MutateStore(random));
        }

        foreach (var beside in BesideStore)
        {
            File.WriteAllBytes(beside.PathOf(path), beside.Mutate(random));
        }

        var log = new Log();
        var store = new FileIntStore(path, log);
        var opened = new Dictionary<string, FileIntStore>(StringComparer.Ordinal);
        Play(random, GameApp.Resources(null), store, SceneNames.Start, "store", (name, holds) => opened[name] = store.Beside(name, holds));
        var reread = new FileIntStore(path, new Log());
        if (store.SaveFailure is null && Keys.Any(k => store.HasKey(k) && reread.GetInt(k) != store.GetInt(k)))
        {
            throw new InvalidOperationException("the store read back differs from what the game saved");
        }

        foreach (var beside in BesideStore)
        {
            beside.Check(beside.PathOf(path), opened);
        }

        if (Directory.GetFiles(folder, "*.tmp").Length > 0)
        {
            throw new InvalidOperationException("a temporary file was left behind");
        }
    }

    /// <summary>A game on a headless host of its own: random presses on what is shown, taps anywhere and
    /// waits, then the run ends as closing the window does. A quarter of the presses are the later
    /// clicks of a double or triple click.</summary>
    private static void Play(Random random, IResourceProvider resources, IIntStore store, string scene, string kind, Func<string, string, IIntStore>? sideStores = null)
    {
        using var headless = new HeadlessHost(resources, store, random.Next(), sideStores: sideStores);
        AdMode[] modes = [AdMode.Fill, AdMode.None, AdMode.FailShow, AdMode.FailLoad];
        GameApp.Install(headless.Host, new GameOptions { Ads = new AdSettings { Mode = Pick(random, modes), VideoSeconds = 1, LoadSeconds = 0.2 } });
        headless.Host.Scenes.Load(scene);
        headless.Step();
        for (var i = 0; i < PressesPerCase; i++)
        {
            var shown = Pressable(headless.Host);
            var choice = random.Next(10);
            var clicks = random.Next(4) == 0 ? random.Next(2, 4) : 1;
            if (choice < 7 && shown.Count > 0)
            {
                var rect = Pick(random, shown).Image!.ScreenRect();
                headless.Tap(rect.CenterX, rect.CenterY, clicks);
            }
            else if (choice < 9)
            {
                headless.Tap(random.Next(-50, headless.Host.Screen.Width + 50), random.Next(-50, headless.Host.Screen.Height + 50), clicks);
            }
            else
            {
                headless.Advance(random.NextDouble() * 4);
            }
        }

        headless.Quit();
        if (kind == "store" && headless.Host.Scenes.ActiveScene == SceneNames.Game)
        {
            var degree = Common.GetGameDegree();
            var level = Common.GetCurrLevel(degree);
            if (level < 0 || level >= Common.maxLevels[degree])
            {
                throw new InvalidOperationException("the stored level left its degree");
            }
        }
    }

    private static List<GameObject> Pressable(GameHost host)
    {
        var found = new List<GameObject>();
        foreach (var root in host.Roots)
        {
            Collect(root, found);
        }

        return found;

        static void Collect(GameObject o, List<GameObject> found)
        {
            if (!o.ActiveInHierarchy)
            {
                return;
            }

            if (o.Kind is "square" or "chip" or "button" && o.Image is not null)
            {
                found.Add(o);
            }

            foreach (var child in o.Children)
            {
                Collect(child, found);
            }
        }
    }

    /// <summary>Twice the largest level file the game reads, in characters.</summary>
    private const int MutatedLevelLimit = 2 * 1024 * 1024;

    private static byte[] MutateLevel(Random random, string level)
    {
        var text = new StringBuilder(level);
        for (var m = random.Next(1, 9); m > 0; m--)
        {
            var at = random.Next(text.Length + 1);
            switch (random.Next(11))
            {
                case 0:
                    text.Insert(at, Pick(random, Fragments));
                    break;
                case 1:
                    text.Remove(Math.Min(at, text.Length), Math.Min(random.Next(1, 20), text.Length - Math.Min(at, text.Length)));
                    break;
                case 2 when text.Length > 0:
                    text[Math.Min(at, text.Length - 1)] = (char)random.Next(0, 128);
                    break;
                case 3:
                    text.Insert(at, Pick(random, Extremes).ToString(CultureInfo.InvariantCulture));
                    break;
                case 4:
                    text.Length = Math.Min(at, text.Length);
                    break;
                case 5:
                    var lines = text.ToString().Split('\n');
                    var line = lines[random.Next(lines.Length)];
                    var copies = random.Next(1, random.Next(2) == 0 ? 5 : 700);
                    // A file past the game's size limit is refused whole, so a larger one tries nothing
                    // more; a line made long by a mutation before would otherwise grow the text by gigabytes.
                    copies = Math.Min(copies, Math.Max(0, MutatedLevelLimit - text.Length) / (line.Length + 1));
                    text.Append(string.Concat(Enumerable.Repeat("\n" + line, copies)));
                    break;
                case 6:
                    text.Replace("\n", random.Next(2) == 0 ? "\r\n" : "\r");
                    break;
                case 7:
                    var head = text.ToString().IndexOf('\n', StringComparison.Ordinal);
                    text.Remove(0, head < 0 ? text.Length : head).Insert(0, $"{Pick(random, Extremes)},{Pick(random, Extremes)}");
                    break;
                case 8:
                    var parts = text.ToString().Split('\n');
                    random.Shuffle(parts);
                    text.Clear().AppendJoin('\n', parts);
                    break;
                case 9:
                    text.Replace(",1|", ",0|").Replace(",0|", random.Next(2) == 0 ? ",1|" : ",0|");
                    break;
                default:
                    text.Append('\n');
                    break;
            }
        }

        var bytes = Encoding.UTF8.GetBytes(text.ToString());
        if (random.Next(20) == 0 && bytes.Length > 0)
        {
            bytes[random.Next(bytes.Length)] = (byte)random.Next(128, 256);
        }

        return bytes;
    }

    /// <summary>A file the game keeps beside the store: where it lies, a garbled version of it, and the
    /// check of what reading it gives, with the stores beside the store that the game opened (by
    /// name) in hand.</summary>
    private sealed record BesideStoreFile(Func<string, string> PathOf, Func<Random, byte[]> Mutate, Action<string, IReadOnlyDictionary<string, FileIntStore>> Check);

    /// <summary>The keys of each of the game's stores beside the store, by its name, with their ranges.</summary>
    private static readonly Dictionary<string, StoredValues.KeyRange[]> SideStoreValues = new(StringComparer.Ordinal)
    {
        [Statistics.StoreName] = StoredValues.Statistics,
        [Common.ENDLESS_STORE] = StoredValues.Endless,
        [BoardSave.StoreName] = StoredValues.Board,
    };

    /// <summary>Static fields are set in the order they are written, so this one follows the values it reads.</summary>
    private static readonly BesideStoreFile[] BesideStore =
    [
        new(WindowStateFile.BesideStore, MutateWindowState, (path, _) => CheckWindowState(path)),
        .. GameApp.StoresBesideStore.Select(s => SideStore(s.Name, s.Holds)),
        new(store => PlainFile.TemporaryName(store, CutSaveTag), MutateStore, (_, _) => { }),
        .. GameApp.StoresBesideStore.Select(s => SideStore(s.Name, s.Holds) with
        {
            PathOf = store => PlainFile.TemporaryName(FileIntStore.PathBeside(store, s.Name), CutSaveTag),
            Check = (_, _) => { },
        }),
        new(store => FileIntStore.PathBeside(store, FileIntStore.CommitRecordName), MutateCommitRecord, CheckCommitRecordGone),
    ];

    /// <summary>One of the game's stores beside the store: garbled from its keys, and read back as the
    /// game saved it. A store the game adds with no keys here stops the fuzzer at its start.</summary>
    private static BesideStoreFile SideStore(string name, string holds)
    {
        var values = SideStoreValues.TryGetValue(name, out var known)
            ? known
            : throw new InvalidOperationException($"the fuzzer has no keys for the {holds} beside the store (\"{name}\")");
        var keys = StoredValues.Keys(values);
        return new(
            store => FileIntStore.PathBeside(store, name),
            random => MutateKeyValues(random, keys, (key, r) => StoredValues.Value(values, key, r)),
            ReadsBackAsSaved(name, keys, holds));
    }

    /// <summary>The commit record of a save cut off is finished or removed at the start, whatever it holds.</summary>
    private static void CheckCommitRecordGone(string path, IReadOnlyDictionary<string, FileIntStore> opened)
    {
        if (Path.Exists(path))
        {
            throw new InvalidOperationException("the commit record of a save cut off was left behind");
        }
    }

    /// <summary>The check of a store beside the store: the keys of it that the game opened, by its
    /// <paramref name="name"/>, read back as it saved them.</summary>
    private static Action<string, IReadOnlyDictionary<string, FileIntStore>> ReadsBackAsSaved(string name, string[] keys, string holds) => (path, opened) =>
    {
        if (!opened.TryGetValue(name, out var played) || played.SaveFailure is not null)
        {
            return;
        }

        var reread = new FileIntStore(path, new Log());
        if (keys.Any(k => played.HasKey(k) && reread.GetInt(k) != played.GetInt(k)))
        {
            throw new InvalidOperationException($"the {holds} read back otherwise than the game saved it");
        }
    };

    private static readonly string[] WindowKeys = [.. StoredValues.Keys(StoredValues.Window), "palette"];

    private static readonly string[] PaletteNames = ["classic", "colorblind", "high-contrast", "sepia", "", "Classic", "high contrast"];

    private static byte[] MutateWindowState(Random random) =>
        MutateKeyValues(random, WindowKeys, (key, r) => key == "palette" ? Pick(r, PaletteNames) : StoredValues.Value(StoredValues.Window, key, r));

    /// <summary>The window settings read whole or not at all, every number in its range, and what was read
    /// saves and reads back the same.</summary>
    private static void CheckWindowState(string path)
    {
        var file = new WindowStateFile(path, new Log());
        if (file.Load() is not { } state)
        {
            return;
        }

        if (state.Width is < 1 or > WindowStateFile.MaxSide || state.Height is < 1 or > WindowStateFile.MaxSide
            || state.X is < -WindowStateFile.MaxOffset or > WindowStateFile.MaxOffset || state.Y is < -WindowStateFile.MaxOffset or > WindowStateFile.MaxOffset)
        {
            throw new InvalidOperationException($"the window settings read as {state}");
        }

        file.Save(state);
        if (file.Load() != state)
        {
            throw new InvalidOperationException($"the window settings {state} read back differently");
        }
    }

    private static byte[] MutateStore(Random random) =>
        MutateKeyValues(random, Keys, (key, r) => StoredValues.Value(StoredValues.Store, key, r));

    /// <summary>KEY=value lines of some of <paramref name="keys"/>, then garbled byte by byte.</summary>
    private static byte[] MutateKeyValues(Random random, string[] keys, Func<string, Random, string> value)
    {
        var text = new StringBuilder();
        foreach (var key in keys)
        {
            if (random.Next(4) != 0)
            {
                text.Append(key).Append('=').Append(value(key, random)).Append('\n');
            }
        }

        return Garble(random, text.ToString());
    }

    /// <summary>A commit record of a save cut off, naming some of the store's temporary files of
    /// <see cref="CutSaveTag"/> (each a garbled version of its file), then garbled byte by byte.</summary>
    private static byte[] MutateCommitRecord(Random random) =>
        Garble(random, "equagrid commit 1\n" + string.Concat(new[] { "", ".stats", ".endless", ".board" }.Where(_ => random.Next(3) != 0).Select(f => CutSaveTag + f + "\n")) + "end\n");

    /// <summary>The tag of the temporary files of a save cut off, which the commit record names.</summary>
    private const string CutSaveTag = "0123abcd";

    private static byte[] Garble(Random random, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text).ToList();
        for (var m = random.Next(0, 6); m > 0; m--)
        {
            var at = random.Next(bytes.Count + 1);
            switch (random.Next(6))
            {
                case 0:
                    bytes.InsertRange(at, Encoding.UTF8.GetBytes(Pick(random, Fragments)));
                    break;
                case 1 when bytes.Count > 0:
                    bytes[Math.Min(at, bytes.Count - 1)] = (byte)random.Next(256);
                    break;
                case 2:
                    bytes.RemoveRange(at, Math.Min(random.Next(1, 10), bytes.Count - at));
                    break;
                case 3:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 4:
                    bytes.InsertRange(at, new byte[random.Next(1, 64)]);
                    break;
                default:
                    bytes.InsertRange(at, Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("TOTAL_COIN=1\n", random.Next(1, random.Next(40) == 0 ? 90_000 : 10)))));
                    break;
            }
        }

        return [.. bytes];
    }

    private static T Pick<T>(Random random, IReadOnlyList<T> items) => items[random.Next(items.Count)];
}
