/*
 * Maps layer names to bit positions and combines those positions into int masks, with the struct
 * wrapping one such mask and converting implicitly to and from int.
 */
namespace Velorun.Engine;

/// <summary>Named layers 0 to 31 and bit masks over them.</summary>
public readonly record struct LayerMask(int Value)
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Blocks = 8;
    public const int Bonus = 9;
    public const int PlayerLayer = 10;
    public const int Traffic = 11;
    public const int Scenery = 12;
    public const int Reflection = 13;

    /// <summary>
    /// A mask, unlike the indices above: all 32 bits are set, which as an int is -1.
    /// </summary>
    public const int Everything = ~0;

    private static readonly string[] Names = CreateNames();

    private static string[] CreateNames()
    {
        // One slot per bit of an int; slots not assigned below stay null, so no actual string
        // matches them.
        var names = new string[32];
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
        names[Blocks] = "Blocks";
        names[Bonus] = "Bonus";
        names[PlayerLayer] = "Player";
        names[Traffic] = "Traffic";
        names[Scenery] = "Scenery";
        names[Reflection] = "Reflection";
        return names;
    }

    /// <summary>The layer index of a name, or -1.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(Names, name);

    /// <summary>A mask with the named layers set; unknown names are ignored.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames)
        {
            var i = NameToLayer(n);
            if (i >= 0)
            {
                // OR makes repeated names harmless: "Water" and "UI" give 16 | 32 = 48.
                mask |= 1 << i;
            }
        }
        return mask;
    }

    /// <summary>
    /// Takes an index, not a mask; C# shifts by the low five bits only, so layer 32 would test bit
    /// 0.
    /// </summary>
    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;

    public static implicit operator int(LayerMask m) => m.Value;

    /// <summary>
    /// The int is taken as mask bits, so converting the index UI (5) selects layers 0 and 2.
    /// </summary>
    public static implicit operator LayerMask(int v) => new(v);
}
