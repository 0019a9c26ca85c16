/// <summary>A map tile's column and row; TMS or Google numbering depending on who made it.</summary>
public class Tile
{
    public int X { get; set; }
    public int Y { get; set; }

    public Tile()
    {
    }

    public Tile(int x, int y)
    {
        X = x;
        Y = y;
    }

    public override string ToString() => $"Tile({X}, {Y})";
}
