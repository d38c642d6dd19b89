using System.Reflection;
using System.Text.RegularExpressions;
using Velorun.Content;
using Velorun.Engine;
using Velorun.Race;

namespace Velorun.Game.Tests.Codebase;

/// <summary>
/// Named messages are looked up by string at run time, so the compiler cannot see a typo or a handler renamed away:
/// this reads every send in the product's source and checks each name against the constants and, for a message that
/// requires a receiver, the handlers.
/// </summary>
public sealed partial class MessageNameTests
{
    private static readonly Assembly[] Product = [typeof(Component).Assembly, typeof(GamePlay).Assembly, typeof(FrontEndContent).Assembly];

    // The engine's sends and the game's two helpers that pass a run-wide message on.
    [GeneratedRegex(@"\b(?:SendMessage|BroadcastMessage|SendMessageUpwards|BroadcastRun|BroadcastToLevelRoot)\s*(?:<[^>]*>)?\(\s*(""[^""]*""|[A-Za-z_][\w.]*)")]
    private static partial Regex Send();

    private sealed record Sent(string File, int Line, string Expression, string? Name, bool Required);

    [Fact]
    public void Every_message_the_game_sends_is_a_constant_defined_once_and_every_required_one_has_a_handler()
    {
        var sends = FindSends().ToList();
        Assert.NotEmpty(sends);
        var problems = new List<string>();
        foreach (var send in sends)
        {
            var at = send.File + ":" + send.Line + " " + send.Expression;
            if (send.Expression.StartsWith('"'))
            {
                problems.Add(at + ": a message name written out instead of its constant");
            }
            else if (send.Name is null)
            {
                problems.Add(at + ": not a message-name constant of the game");
            }
            else if (send.Required && !HasHandler(send.Name))
            {
                problems.Add(at + ": no component handles \"" + send.Name + "\"");
            }
        }
        var definitions = ConstantStrings().ToLookup(c => c.Value, c => c.Where);
        foreach (var name in sends.Where(s => s.Name is not null).Select(s => s.Name!).Distinct())
        {
            var where = definitions[name].ToList();
            if (where.Count > 1)
            {
                problems.Add("\"" + name + "\" is defined " + where.Count + " times: " + string.Join(", ", where));
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static IEnumerable<Sent> FindSends()
    {
        var root = ProductSource.Root();
        foreach (var file in ProductSource.Files())
        {
            var owner = Path.GetFileNameWithoutExtension(file);
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
            {
                foreach (Match m in Send().Matches(lines[i]))
                {
                    var expression = m.Groups[1].Value;
                    // A parameter or field holding a name is a forwarding helper; its callers are checked instead.
                    if (char.IsLower(expression[0]))
                    {
                        continue;
                    }
                    // A hook sent without requiring a receiver is offered to content that may not want it.
                    var required = !lines[i].Contains("DontRequireReceiver", StringComparison.Ordinal);
                    yield return new Sent(Path.GetRelativePath(root, file), i + 1, expression, Resolve(owner, expression), required);
                }
            }
        }
    }

    // The value of a constant named in the source, looked up on the file's own type (and its bases) or on the
    // type it is qualified with.
    private static string? Resolve(string owner, string expression)
    {
        if (expression.StartsWith('"'))
        {
            return null;
        }
        var dot = expression.LastIndexOf('.');
        var typeName = dot < 0 ? owner : expression[..dot][(expression[..dot].LastIndexOf('.') + 1)..];
        var field = expression[(dot + 1)..];
        foreach (var type in TypesNamed(typeName))
        {
            for (var t = type; t is not null; t = t.BaseType)
            {
                var f = t.GetField(field, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly);
                if (f is { IsLiteral: true } && f.FieldType == typeof(string))
                {
                    return (string?)f.GetRawConstantValue();
                }
            }
        }
        return null;
    }

    private static IEnumerable<Type> TypesNamed(string name) => Product.SelectMany(a => a.GetTypes()).Where(t => t.Name == name);

    private static bool HasHandler(string name) =>
        Product.SelectMany(a => a.GetTypes())
            .Where(t => typeof(Component).IsAssignableFrom(t))
            .Any(t => t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Any(m => m.Name == name && !m.IsSpecialName && m.GetParameters().Length <= 1));

    private static IEnumerable<(string Value, string Where)> ConstantStrings() =>
        from type in Product.SelectMany(a => a.GetTypes())
        from field in type.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly)
        where field.IsLiteral && field.FieldType == typeof(string)
        select ((string)field.GetRawConstantValue()!, type.Name + "." + field.Name);
}
