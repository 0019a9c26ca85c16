using System.Numerics;
using Velto;
using Velto.UI;

/// <summary>Raised with the (column, row) of the sheet cell shown.</summary>
public class Vector2Event : UIEvent<Vector2>
{
}

/// <summary>
/// Shows one cell of a sprite sheet in the raw image beside it, chosen by <see cref="indexer"/>
/// row by row from the bottom-left cell; applied in the next frame after a change.
/// </summary>
public class UIRawImageSheetSwitch : Behaviour
{
    public int indexer;
    public Vector2Int sheetSize = new(4, 4);
    public Vector2Event onChange = new();
    public RawImage? raw;
    public int changeTemplate = -1;

    protected override void OnEnable()
    {
        raw = GetComponent<RawImage>();
    }

    protected override void Update()
    {
        // The change key is cheap, not unique: a change that keeps the sum is not noticed.
        int key = indexer + sheetSize.X + sheetSize.Y;
        if (key == changeTemplate) return;
        changeTemplate = key;
        int column = indexer % sheetSize.X;
        int row = indexer / sheetSize.X;
        if (raw != null)
            raw.UvRect = new Rect((float)column / sheetSize.X, (float)row / sheetSize.Y, 1f / sheetSize.X, 1f / sheetSize.Y);
        onChange.Invoke(new Vector2(column, row));
    }
}
