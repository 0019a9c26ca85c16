/*
 * Keeps a table of 32 layer names, shared by the whole process and guarded by a lock on the array,
 * and wraps an int bit set. The implicit conversions let a mask be passed wherever an int mask is
 * expected, such as the Physics queries.
 */
namespace Velto;

/// <summary>A set of layers (bit i = layer i) and the layer name table.</summary>
public struct LayerMask
{
    private static readonly string[] Names = CreateNames();

    public int Value { get; set; }

    public LayerMask(int value) { Value = value; }

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);

    public static int NameToLayer(string name)
    {
        // Gives -1 for an unknown name, and the lowest layer when several share one.
        lock (Names) return Array.IndexOf(Names, name);
    }

    public static string LayerToName(int layer)
    {
        // The cast turns negative numbers into huge ones, so one comparison rejects both ends of
        // the range.
        lock (Names) return (uint)layer < 32 ? Names[layer] : "";
    }

    /// <summary>Names a user layer (8 to 31).</summary>
    public static void SetLayerName(int layer, string name)
    {
        if (layer is < 8 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), "User layers are 8 to 31.");
        lock (Names) Names[layer] = name;
    }

    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            // Unknown names are skipped, since shifting by -1 would set bit 31. "Default" and "UI"
            // give 1 | 32 = 33.
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    private static string[] CreateNames()
    {
        var names = new string[32];
        Array.Fill(names, "");
        names[0] = "Default"; names[1] = "TransparentFX"; names[2] = "Ignore Raycast"; names[4] = "Water"; names[5] = "UI";
        return names;
    }
}
