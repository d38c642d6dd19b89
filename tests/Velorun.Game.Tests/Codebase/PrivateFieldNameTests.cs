using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Velorun.Race;

namespace Velorun.Game.Tests.Codebase;

/// <summary>
/// The game's private fields are camelCase, as the build holds the other projects to, except the names the game
/// was given for them: a next engineer must not "fix" those, nor add new names of their shape.
/// </summary>
public sealed partial class PrivateFieldNameTests
{
    // The game's given names for private state: property backing fields, the singleton's slots, the mirror's fields.
    private static readonly HashSet<string> GivenNames =
    [
        "_instance", "_lock", "_coins", "_spinTicket", "_progressNextLevel", "_level", "_bestMeters", "_currWorld",
        "_nitroRatio", "_slowmoRatio", "_nearMissCount", "_carHealth", "_gamePlayTime", "_nitroPressed", "_slowmoed",
        "_currentLane", "_wrongDir", "_track", "_quitAsked", "_sec", "_fromGame", "_spinning", "_reward", "_currPage",
        "_inputMode", "_selectedItem", "_currRim", "_currSticker", "_owned", "_id", "_currProgress", "_carID", "_timeReached",
        "m_ReflectionCameras", "m_ReflectionTexture", "m_OldReflectionTextureSize", "s_InsideRendering", "c_Index",
    ];

    [GeneratedRegex("^[a-z][A-Za-z0-9]*$")]
    private static partial Regex CamelCase();

    [GeneratedRegex("^([A-Z][A-Za-z0-9]*|[A-Z][A-Z0-9]*(_[A-Z0-9]+)+)$")]
    private static partial Regex PascalOrUpperCase();

    [Fact]
    public void Private_fields_are_camel_case_or_one_of_the_games_given_names()
    {
        var wrong = new List<string>();
        foreach (var type in typeof(GamePlay).Assembly.GetTypes())
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)))
            {
                continue;
            }
            foreach (var field in type.GetFields(BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
            {
                if (!field.IsPrivate || field.IsDefined(typeof(CompilerGeneratedAttribute)) || field.Name.Contains('<', StringComparison.Ordinal))
                {
                    continue;
                }
                // Constants and static read-only fields are PascalCase, or UPPER_CASE as the game writes its constants.
                var fixedValue = field.IsLiteral || (field.IsStatic && field.IsInitOnly);
                var ok = GivenNames.Contains(field.Name) || (fixedValue ? PascalOrUpperCase() : CamelCase()).IsMatch(field.Name);
                if (!ok)
                {
                    wrong.Add(type.FullName + "." + field.Name);
                }
            }
        }
        Assert.True(wrong.Count == 0, "named against the rule:\n" + string.Join("\n", wrong));
    }
}
