using System.Numerics;
using Velto;
using Velto.UI;

/// <summary>Shows one cell of a sprite sheet in a raw image, chosen by <see cref="indexer"/>.</summary>
public class UIRawImageSheetSwitch : Behaviour
{
    [Serializable]
    public class Vector2Event : UIEvent<Vector2> { }

    /// <summary>The cell, counted row by row from the bottom-left.</summary>
    public int indexer;
    public Vector2Int sheetSize = new(4, 4);
    public Vector2Event onChange = new();
    public RawImage? raw;
    public int changeTemplate = -1;

    protected override void OnEnable()
    {
        raw = GetComponent<RawImage>();
    }

    protected override void Update() => Refresh();

    /// <summary>Applies <see cref="indexer"/> and <see cref="sheetSize"/> now instead of in the next frame.</summary>
    public void Refresh()
    {
        int key = indexer + sheetSize.x + sheetSize.y;
        if (key == changeTemplate) return;
        changeTemplate = key;
        int columns = Math.Max(1, sheetSize.x), rows = Math.Max(1, sheetSize.y);
        int column = indexer % columns;
        int row = indexer / columns;
        if (raw != null)
            raw.UvRect = new Rect((float)column / columns, (float)row / rows, 1f / columns, 1f / rows);
        onChange.Invoke(new Vector2(column, row));
    }
}

/// <summary>Two 32-bit integers (columns x, rows y).</summary>
[Serializable]
public struct Vector2Int(int x, int y)
{
    public int x = x;
    public int y = y;
}
