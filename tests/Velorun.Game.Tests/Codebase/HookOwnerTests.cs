/*
 * Scans the product's C# text line by line with a regular expression and compares the assignments
 * found there with the slots that reflection reports on the hook classes. Fills turns source text
 * into assignment records, and Problems turns those records and a list of slots into messages. The
 * game-wide test passes when no message comes back. The same Problems method also runs on small
 * made-up sources, so the rule is tested apart from the real tree. A separate test uses reflection
 * alone to keep public delegate fields off the hook classes.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Velorun.Engine;
using Velorun.Race;
using Velorun.Track;
using Velorun.UI;

namespace Velorun.Game.Tests.Codebase;

/// <summary>
/// Collaborators find each other through the hook classes' slots (and the engine its backend through Shader's). A slot filled from two places holds whichever woke
/// last, so this reads the product's source and holds every slot to one owner, filled with a plain assignment.
/// </summary>
public sealed partial class HookOwnerTests
{
    // The game's hook classes and the engine's one slot for its backend.
    private static readonly Type[] Hooks = [typeof(RaceHooks), typeof(MenuHooks), typeof(TrackHooks), typeof(Shader)];

    // "RaceHooks.Hud = inGamePage;" or "TrackHooks.Run ??= this;"; comparisons (==) are not assignments.
    [GeneratedRegex(@"\b(RaceHooks|MenuHooks|TrackHooks|Shader)\.(\w+)\s*(\?\?=|=)(?!=)\s*([^;]*);")]
    private static partial Regex Assignment();

    /// <summary>
    /// Slot has the form "RaceHooks.Hud", Line counts from one, and Operator is the matched "=" or
    /// "??=".
    /// </summary>
    private sealed record Filled(string Slot, string File, int Line, string Operator);

    private static List<Filled> Fills(IEnumerable<(string File, string Text)> sources)
    {
        var fills = new List<Filled>();
        foreach (var (file, text) in sources)
        {
            var lines = text.Split('\n');
            for (var i = 0; i < lines.Length; i++)
            {
                // The pattern needs the closing semicolon and sees one line at a time, so an
                // assignment is counted when it stands on a single line.
                foreach (Match m in Assignment().Matches(lines[i]))
                {
                    // Emptying a slot on the way out is not owning it.
                    if (m.Groups[4].Value.Trim() != "null")
                    {
                        fills.Add(new Filled(m.Groups[1].Value + "." + m.Groups[2].Value, file, i + 1, m.Groups[3].Value));
                    }
                }
            }
        }
        return fills;
    }

    private static List<string> Problems(IEnumerable<(string File, string Text)> sources, IEnumerable<string> slots)
    {
        var fills = Fills(sources);
        var problems = new List<string>();
        // A "??=" is reported here and still counts as an owner below, so one slot can give two
        // messages.
        foreach (var f in fills.Where(f => f.Operator == "??="))
        {
            problems.Add(f.File + ":" + f.Line + " fills " + f.Slot + " only when empty: the first to wake wins");
        }
        foreach (var slot in slots)
        {
            // Owners are counted by file: two assignments to a slot in A.cs make one owner, while
            // one each in A.cs and B.cs make two.
            var owners = fills.Where(f => f.Slot == slot).Select(f => f.File).Distinct().ToList();
            if (owners.Count == 0)
            {
                problems.Add(slot + " is never filled");
            }
            else if (owners.Count > 1)
            {
                problems.Add(slot + " has " + owners.Count + " owners: " + string.Join(", ", owners));
            }
        }
        return problems;
    }

    /// <summary>
    /// A slot is a public static property with a public setter. Its name is built just as Fills
    /// builds it, because Problems matches the two by string equality.
    /// </summary>
    private static IEnumerable<string> Slots() =>
        Hooks.SelectMany(h => h.GetProperties(BindingFlags.Public | BindingFlags.Static)
            .Where(p => p.SetMethod is { IsPublic: true })
            .Select(p => h.Name + "." + p.Name));

    [Fact]
    public void Every_hook_slot_in_the_game_has_exactly_one_owner()
    {
        var sources = ProductSource.Files().Select(f => (Path.GetRelativePath(ProductSource.Root(), f), File.ReadAllText(f)));
        var slots = Slots().ToList();
        // Guards the reflection step: with an empty slot list, Problems would have no owners to
        // check and the test would pass without proving anything.
        Assert.Contains("RaceHooks.Hud", slots);

        var problems = Problems(sources, slots);

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_hook_classes_wire_through_slots_alone_not_through_public_delegate_fields()
    {
        var fields = Hooks.SelectMany(h => h.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => !f.IsLiteral && typeof(Delegate).IsAssignableFrom(f.FieldType))
            .Select(f => h.Name + "." + f.Name)).ToList();

        Assert.Empty(fields);
    }

    /// <summary>
    /// Columns are the description, the text of A.cs, the text of B.cs and the expected message;
    /// null means that no message at all may come back.
    /// </summary>
    public static TheoryData<string, string, string, string?> Cases => new()
    {
        { "one owner, cleared on the way out", "RaceHooks.Hud = this;\nif (x) RaceHooks.Hud = null;", "RaceHooks.Hud = null;", null },
        { "two owners", "RaceHooks.Hud = this;", "RaceHooks.Hud = inGamePage;", "RaceHooks.Hud has 2 owners: A.cs, B.cs" },
        { "filled only when empty", "RaceHooks.Hud ??= this;", "", "A.cs:1 fills RaceHooks.Hud only when empty: the first to wake wins" },
        { "never filled, only compared", "if (RaceHooks.Hud == this) { }", "", "RaceHooks.Hud is never filled" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_owner_check_reads_assignments_the_way_the_game_writes_them(string what, string a, string b, string? problem)
    {
        var problems = Problems([("A.cs", a), ("B.cs", b)], ["RaceHooks.Hud"]);

        if (problem is null)
        {
            Assert.True(problems.Count == 0, what + ": " + string.Join("\n", problems));
        }
        else
        {
            Assert.Contains(problem, problems);
        }
    }
}
