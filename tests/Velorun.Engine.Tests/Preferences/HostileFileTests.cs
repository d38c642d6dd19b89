/*
 * Puts damaged, oversized, linked or non-regular files where the two stores expect their data,
 * usually with a good copy at the same path plus .bak. Open hides the difference between the
 * stores behind one number and one way to change it, so the same checks can run on both. A test
 * typically prepares the files, opens the store, compares the number, then saves and looks at what
 * is on disk. The previous copy must exist before the store is opened, because loading happens in
 * the constructor.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using Velorun.Engine.Tests.Support;

namespace Velorun.Engine.Tests.Preferences;

/// <summary>
/// What the two player stores (preferences, and local scores with achievements) do with hostile files: each case
/// starts from a good previous copy beside the file. None may crash, hang, or lose that good copy.
/// </summary>
public sealed class HostileFileTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly CapturingLogSink log = new();

    /// <summary>
    /// The sink list is shared by the whole process, so Dispose has to take this sink out again or
    /// it would go on collecting from later tests.
    /// </summary>
    public HostileFileTests() => Log.AddSink(log);

    public void Dispose()
    {
        Log.RemoveSink(log);
        folder.Dispose();
    }

    /// <summary>
    /// Selects the checks made after loading and saving: KeptAside expects one .unreadable-* file
    /// with the same bytes and an untouched .bak, while Read expects no such file and the old
    /// content as the new .bak.
    /// </summary>
    public enum Outcome
    {
        /// <summary>Never read, renamed or replaced; the game plays on the previous copy and cannot save.</summary>
        LeftAlone,

        /// <summary>Kept aside whole, the previous copy loaded; saving works again.</summary>
        KeptAside,

        /// <summary>Read, with what could not be used skipped.</summary>
        Read,
    }

    /// <summary>
    /// Both good copies carry 777, a number no hostile case contains, so reading 777 proves that
    /// the value came from the previous copy.
    /// </summary>
    private const string GoodPrefs = """{"format":"velorun-preferences","version":1,"ints":{"COINS":777},"floats":{},"strings":{}}""";
    private const string GoodScores = """{"Achievements":[{"Id":"a","Percent":50,"UnlockedAt":null}],"Leaderboards":{"single":[{"Player":"p","Score":777,"Date":"2026-12-01T00:00:00"}]}}""";

    // Special files made here, in the test's own folder.
    public static TheoryData<string> Kinds() => new() { "folder", "named pipe", "socket", "character device" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task A_path_that_is_not_a_regular_file_is_left_alone_by_both_stores(string kind)
    {
        foreach (var store in new[] { "prefs.json", "services.json" })
        {
            var path = folder.File(store);
            File.WriteAllText(path + ".bak", store == "prefs.json" ? GoodPrefs : GoodScores);
            using var special = Make(kind, path);
            var before = FileKinds.Of(path);

            // Opening a named pipe for reading can block until a writer appears. Running it on
            // another thread with a time limit turns such a hang into a failed test.
            var opened = await Task.Run(() => Open(store, path)).WaitAsync(TimeSpan.FromSeconds(20));
            Assert.Equal(777, opened.Value);
            // Writes the loaded value back, which must neither replace the special file nor touch
            // the good copy, as the next checks confirm.
            opened.Save();

            Assert.Equal(before, FileKinds.Of(path));
            Assert.Equal(store == "prefs.json" ? GoodPrefs : GoodScores, File.ReadAllText(path + ".bak"));
            Assert.DoesNotContain(Directory.GetFiles(folder.Path), f => f.Contains(store + ".unreadable", StringComparison.Ordinal));
            Assert.Contains(log.Errors, e => e.Contains("not a regular file", StringComparison.Ordinal));
            if (store == "prefs.json")
            {
                Assert.NotNull(((FilePreferenceStore)opened.Store!).SaveProblem);
            }
            // Released before Cleanup removes the path, so no socket is still open on it; the
            // second disposal at the end of the scope does nothing more.
            special.Dispose();
            Cleanup(path);
        }
    }

    [Fact]
    public void A_symlinked_file_is_read_and_written_through_and_stays_a_link()
    {
        foreach (var store in new[] { "prefs.json", "services.json" })
        {
            var target = folder.File("real-" + store);
            File.WriteAllText(target, store == "prefs.json" ? GoodPrefs : GoodScores);
            var link = folder.File(store);
            File.CreateSymbolicLink(link, target);

            var opened = Open(store, link);
            Assert.Equal(777, opened.Value);
            // The save must replace the content of the link's target: 888 lands there and the old
            // 777 moves to the .bak beside the target, not beside the link.
            opened.Change(888);

            Assert.Equal(target, new FileInfo(link).LinkTarget);
            Assert.Equal(888, Open(store, target).Value);
            // Opens the backup as if it were the main file, to read its value through the store
            // itself.
            Assert.Equal(777, Open(store, target + ".bak").Value);
        }
    }

    [Fact]
    public void A_read_stops_at_the_size_cap_whatever_the_file_holds_and_the_big_file_is_moved_aside()
    {
        var path = folder.File("prefs.json");
        File.WriteAllText(path + ".bak", GoodPrefs);
        // The inner scope closes the stream before the store opens the path.
        using (var big = new FileStream(path, FileMode.Create))
        {
            // Sparse: 65 MiB of zeros on disk take no room.
            big.SetLength(65L << 20);
        }

        var opened = Open("prefs.json", path);

        Assert.Equal(777, opened.Value);
        Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.unreadable-*"));
        // The oversized file has already been moved away, so this save has nothing to rotate into
        // .bak and the good copy survives.
        opened.Change(5);
        Assert.Equal(GoodPrefs, File.ReadAllText(path + ".bak"));
    }

    /// <summary>
    /// The last number tells the two outcomes apart: 777 means the previous copy was loaded, while
    /// -1 means the file itself was accepted but gave no usable value. For example, 99999999999
    /// does not fit an int, so COINS is skipped and reads as -1 without falling back to 777.
    /// Likewise 12280.0 is a whole number and is taken, but 12280.5 is not.
    /// </summary>
    public static TheoryData<string, string, Outcome, int> Contents() => new()
    {
        // store, file content (<FF> stands for a byte that is not UTF-8, \ud800 is half a surrogate pair), outcome, value afterwards
        { "prefs.json", """{"format":"velorun-preferences","ints":{"COINS":5},"strings":{"s":"bad <FF>"}}""", Outcome.KeptAside, 777 },
        { "prefs.json", """{"format":"velorun-preferences","ints":{"CO<FF>INS":5}}""", Outcome.KeptAside, 777 },
        { "prefs.json", """{"format":"velorun-preferences","ints":{"COINS":5},"strings":{"s":"half a pair \ud800"}}""", Outcome.KeptAside, 777 },
        { "prefs.json", """{"format":"velorun-preferences","ints":{"\udc00":5}}""", Outcome.KeptAside, 777 },
        { "prefs.json", """{"format":"velorun-preferences","ints":[]}""", Outcome.KeptAside, 777 },
        { "prefs.json", "null", Outcome.KeptAside, 777 },
        { "prefs.json", """{"format":"velorun-prefer""", Outcome.KeptAside, 777 },
        { "prefs.json", "", Outcome.KeptAside, 777 },
        { "prefs.json", """{"format":"something else","ints":{"COINS":5}}""", Outcome.KeptAside, 777 },
        { "prefs.json", """{"format":"velorun-preferences","ints":{"COINS":null,"OTHER":1}}""", Outcome.Read, -1 },
        { "prefs.json", """{"format":"velorun-preferences","ints":{"COINS":"lots"}}""", Outcome.Read, -1 },
        { "prefs.json", """{"format":"velorun-preferences","ints":{"COINS":99999999999}}""", Outcome.Read, -1 },
        { "prefs.json", """{"format":"velorun-preferences","ints":{"COINS":5},"extra":{"x":1},"note":"hi"}""", Outcome.Read, 5 },
        // A version this game does not know is refused whole, like another format.
        { "prefs.json", """{"format":"velorun-preferences","version":2,"ints":{"COINS":5}}""", Outcome.KeptAside, 777 },
        { "prefs.json", """{"format":"velorun-preferences","version":99,"ints":{"COINS":5}}""", Outcome.KeptAside, 777 },
        { "prefs.json", """{"format":"velorun-preferences","version":"one","ints":{"COINS":5}}""", Outcome.KeptAside, 777 },
        // An editor's byte-order mark, and whole numbers as other tools write them.
        { "prefs.json", "\ufeff" + """{"format":"velorun-preferences","version":1,"ints":{"COINS":5}}""", Outcome.Read, 5 },
        { "prefs.json", """{"format":"velorun-preferences","version":1,"ints":{"COINS":12280.0}}""", Outcome.Read, 12280 },
        { "prefs.json", """{"format":"velorun-preferences","version":1,"ints":{"COINS":"12280"}}""", Outcome.Read, 12280 },
        { "prefs.json", """{"format":"velorun-preferences","version":1,"ints":{"COINS":12280.5}}""", Outcome.Read, -1 },
        { "services.json", """{"Achievements":[],"Leaderboards":{"single":[{"Player":"<FF>","Score":5,"Date":"2026-12-01T00:00:00"}]}}""", Outcome.KeptAside, 777 },
        { "services.json", """{"Achievements":[],"Leaderboards":{"single":[{"Player":"\ud800","Score":5,"Date":"2026-12-01T00:00:00"}]}}""", Outcome.KeptAside, 777 },
        { "services.json", """{"Achievements":[null],"Leaderboards":{}}""", Outcome.KeptAside, 777 },
        { "services.json", """{"Achievements":[],"Leaderboards":{"single":[null]}}""", Outcome.KeptAside, 777 },
        { "services.json", """{"Achievements":[],"Leaderboards":{"single":null}}""", Outcome.KeptAside, 777 },
        { "services.json", """{"Achievements":null,"Leaderboards":{}}""", Outcome.KeptAside, 777 },
        { "services.json", """{"Achievements":"many","Leaderboards":{}}""", Outcome.KeptAside, 777 },
        { "services.json", """{"Achievements":[],"Leaderboards":{"single":[{"Player":"p","Score":"x","Date":"2026-12-01T00:00:00"}]}}""", Outcome.KeptAside, 777 },
        { "services.json", "null", Outcome.KeptAside, 777 },
        { "services.json", """{"Achievements":[{"Id":"a","Percent":1e300,"UnlockedAt":null}],"Leaderboards":{},"Extra":[1,2]}""", Outcome.Read, -1 },
        { "services.json", "{}", Outcome.Read, -1 },
    };

    [Theory]
    [MemberData(nameof(Contents))]
    public void Hostile_content_never_crashes_a_store_nor_loses_the_previous_good_copy(string store, string content, Outcome outcome, int value)
    {
        var path = folder.File(store);
        var good = store == "prefs.json" ? GoodPrefs : GoodScores;
        File.WriteAllText(path + ".bak", good);
        var bytes = Bytes(content);
        // Written as raw bytes, because a case may hold a byte that a text write could not
        // produce.
        File.WriteAllBytes(path, bytes);

        var opened = Open(store, path);

        Assert.Equal(value, opened.Value);
        var aside = Directory.GetFiles(folder.Path, store + ".unreadable-*");
        if (outcome == Outcome.KeptAside)
        {
            Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(aside)));
        }
        else
        {
            Assert.Empty(aside);
        }
        // Above every score in the cases, so it is the best one afterwards.
        opened.Change(1000);
        // Opens a fresh store, so the value is read from disk. The 12280 case is no exception to
        // the smaller 1000, since preferences overwrite the value where scores keep the best.
        Assert.Equal(1000, Open(store, path).Value);
        if (outcome == Outcome.KeptAside)
        {
            // The good copy stays the backup: the unreadable file never takes its place.
            Assert.Equal(good, File.ReadAllText(path + ".bak"));
        }
        else
        {
            // An accepted file becomes the backup byte for byte, including the entries that were
            // skipped on loading.
            Assert.Equal(bytes, File.ReadAllBytes(path + ".bak"));
        }
    }

    [Fact]
    public void A_value_of_the_wrong_type_keeps_the_start_copy_once_so_later_saves_never_overwrite_the_only_good_one()
    {
        var path = folder.File("prefs.json");
        var original = """{"format":"velorun-preferences","ints":{"COINS":"lots","LEVEL":3}}""";
        File.WriteAllText(path, original);
        var store = new FilePreferenceStore(path);

        // There is one .bak, so repeated saves would push the original out of it; the separate
        // start copy is what still holds "lots" and LEVEL.
        for (var i = 0; i < 3; i++)
        {
            store.SetInt("COINS", i);
            store.Save();
        }
        // An explicit request must not add a second copy either, which Assert.Single checks below.
        store.KeepStartCopy("asked again");

        Assert.Equal(original, File.ReadAllText(Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.start-*"))));
    }

    // "<FF>" in a case stands for the byte 0xFF, which no UTF-8 text holds.
    private static byte[] Bytes(string content)
    {
        // "CO<FF>INS" splits into "CO" and "INS", and 0xFF goes between them; content without the
        // marker stays one part and gets no extra byte.
        var parts = content.Split("<FF>");
        var bytes = new List<byte>();
        for (var i = 0; i < parts.Length; i++)
        {
            if (i > 0)
            {
                bytes.Add(0xFF);
            }
            bytes.AddRange(Encoding.UTF8.GetBytes(parts[i]));
        }
        return bytes.ToArray();
    }

    /// <summary>
    /// Value is what was loaded and does not follow later changes, so Save writes the loaded value
    /// again. Store is set for preferences only, where a test needs to see SaveProblem.
    /// </summary>
    private sealed record Opened(int Value, IPreferenceStore? Store, Action<int> Change)
    {
        public void Save() => Change(Value);
    }

    // The store's value of interest: the coins in the preferences, the best single-mode score in the scores; -1 for none.
    private static Opened Open(string store, string path)
    {
        if (store == "prefs.json")
        {
            var prefs = new FilePreferenceStore(path);
            return new Opened(prefs.TryGetInt("COINS", out var c) ? c : -1, prefs, v =>
            {
                prefs.SetInt("COINS", v);
                prefs.Save();
            });
        }
        var scores = new LocalGameServices(path);
        var top = scores.TopScores("single");
        // Posts are dropped until sign-in, so without this Change would silently store nothing.
        // Reading the scores above does not need it.
        scores.SignIn(null);
        return new Opened(top.Count > 0 ? (int)top[0].Score : -1, null, v => scores.ReportScore(v, "single", null));
    }

    private static void Cleanup(string path)
    {
        if (Directory.Exists(path))
        {
            Directory.Delete(path, true);
        }
        else if (File.Exists(path))
        {
            File.Delete(path);
        }
        // Also removes the .bak and any files set aside, since they share the name as a prefix.
        // GetFiles lists no directories, which is why the folder case is deleted separately above.
        foreach (var f in Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + "*"))
        {
            File.Delete(f);
        }
    }

    /// <summary>
    /// Creates the special file at the path and returns what must stay alive while the test uses
    /// it. Only the socket holds an open handle; the other kinds exist on disk alone and are
    /// removed by Cleanup.
    /// </summary>
    private static IDisposable Make(string kind, string path)
    {
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                return new Nothing();
            case "socket":
                {
                    var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                    socket.Bind(new UnixDomainSocketEndPoint(path));
                    return socket;
                }
            default:
                // Both are command-line tools of Unix-like systems, and making a device node
                // usually needs elevated rights.
                Run(kind == "named pipe" ? "mkfifo" : "mknod", kind == "named pipe" ? new[] { path } : new[] { path, "c", "1", "3" });
                return new Nothing();
        }
    }

    private static void Run(string tool, string[] args)
    {
        var psi = new ProcessStartInfo(tool) { UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        // A tool that failed would leave the path empty, and the test would then be checking a
        // missing file instead of a special one.
        Assert.Equal(0, p.ExitCode);
    }

    private sealed class Nothing : IDisposable
    {
        public void Dispose()
        {
        }
    }
}
