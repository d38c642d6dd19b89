using Velorun.Engine;

namespace Velorun.Content;

/// <summary>The garage's paints and sticker inks. Paint 0 of every car is its catalogue colour.</summary>
public static class GaragePalette
{
    /// <summary>Paints 1 to 14, shared by every car.</summary>
    public static readonly Color[] Paints =
    {
        Color.FromHex(0xF4F4F4), Color.FromHex(0x151515), Color.FromHex(0xD62828), Color.FromHex(0xF77F00),
        Color.FromHex(0xFCBF49), Color.FromHex(0x7AC74F), Color.FromHex(0x1B998B), Color.FromHex(0x2D7DD2),
        Color.FromHex(0x1D3557), Color.FromHex(0x7B2CBF), Color.FromHex(0xFF5D8F), Color.FromHex(0x8D99AE),
        Color.FromHex(0x6F4E37), Color.FromHex(0xC0A062),
    };

    public static readonly Color[] Inks =
    {
        Color.FromHex(0xFFFFFF), Color.FromHex(0x111111), Color.FromHex(0xE63946), Color.FromHex(0xFFD60A),
        Color.FromHex(0x00B4D8), Color.FromHex(0x38B000), Color.FromHex(0xFF7B00), Color.FromHex(0xB5179E),
    };

    /// <summary>The 15 paints of a car whose own colour is <paramref name="own"/>.</summary>
    public static Color[] For(Color own)
    {
        var colours = new Color[Paints.Length + 1];
        colours[0] = own;
        Array.Copy(Paints, 0, colours, 1, Paints.Length);
        return colours;
    }
}
