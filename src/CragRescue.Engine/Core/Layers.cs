/*
 * Maps physics layer numbers to names and back through one 32-slot table, and packs layers into
 * int bitmasks where bit n stands for layer n. The constants index the table when it is built,
 * name lookup scans it, and mask building calls that lookup for each name.
 */
namespace CragRescue.Engine;

/// <summary>The 32 physics layers and their names. Layer 11 holds rope segments.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Player = 8;
    public const int Dragon = 9;
    public const int Lion = 10;
    public const int Rope = 11;
    public const int Shooter = 12;
    public const int Bullet = 13;
    public const int BulletBlocker = 14;
    public const int Ground = 15;
    public const int Chain = 16;
    public const int HangingObject = 17;
    public const int Cutter = 18;

    static readonly string[] Names = BuildNames();

    static string[] BuildNames()
    {
        var n = new string[32];
        // Unnamed slots (3, 6, 7 and 19 to 31) hold "" rather than null, the same answer
        // LayerToName gives out of range.
        for (int i = 0; i < 32; i++) n[i] = "";
        n[Default] = "Default";
        n[TransparentFX] = "TransparentFX";
        // The only name that differs from its constant: lookups need the space.
        n[IgnoreRaycast] = "Ignore Raycast";
        n[Water] = "Water";
        n[UI] = "UI";
        n[Player] = "Player";
        n[Dragon] = "Dragon";
        n[Lion] = "Lion";
        n[Rope] = "Rope";
        n[Shooter] = "Shooter";
        n[Bullet] = "Bullet";
        n[BulletBlocker] = "BulletBlocker";
        n[Ground] = "Ground";
        n[Chain] = "Chain";
        n[HangingObject] = "HangingObject";
        n[Cutter] = "Cutter";
        return n;
    }

    /// <summary>The layer's name, or "" for an unnamed layer.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : "";

    /// <summary>The layer with that name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        // Without this test "" would match the first unnamed slot and return 3.
        if (string.IsNullOrEmpty(name)) return -1;
        // The match is exact, case included.
        for (int i = 0; i < 32; i++) if (Names[i] == name) return i;
        return -1;
    }

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            // "Player" and "Rope" give 256 | 2048 = 2304. The test matters because C# takes a
            // shift count modulo 32, so 1 << -1 would set bit 31.
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>
    /// All 32 bits set (-1 as an int), unnamed layers included, which GetMask cannot produce.
    /// </summary>
    public const int AllLayers = ~0;
}
