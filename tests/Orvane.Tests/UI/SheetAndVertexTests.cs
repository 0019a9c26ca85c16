/*
 * Checks two UI components on a headless engine: a sheet switch that turns an index into one cell
 * of a RawImage, and a controller that writes six numbers into the extra channels of a graphic's
 * mesh. The sheet tests set properties, run frames, then read the UV rectangle and the reported
 * cells. The vertex tests run no frames, since calling GetMesh is enough to bring the mesh up to
 * date. xUnit makes a new instance for each case, so no engine or runner is shared between them.
 */
using System.Numerics;
using Velto;
using Velto.UI;

namespace Orvane.Tests.UI;

public class SheetAndVertexTests : IDisposable
{
    readonly Engine _engine = Engine.Create(EngineOptions.ForTests());
    readonly HeadlessRunner _runner;

    public SheetAndVertexTests() => _runner = new HeadlessRunner(_engine);

    /// <summary>
    /// Columns run fastest: column = index % columns and row = index / columns. For 4 by 4 and
    /// index 5 that is column 1, row 1, so the rectangle is (0.25, 0.25, 0.25, 0.25). The 3 by 2
    /// and 5 by 1 cases would catch a mix-up of columns and rows, which a square sheet could hide.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 5, 1, 1)]
    [InlineData(4, 4, 0, 0, 0)]
    [InlineData(4, 4, 15, 3, 3)]
    [InlineData(3, 2, 4, 1, 1)]
    [InlineData(5, 1, 4, 4, 0)]
    public void The_index_picks_a_cell_row_by_row_from_the_bottom_left(int columns, int rows, int index, int column, int row)
    {
        var raw = new GameObject("Card", typeof(RectTransform)).AddComponent<RawImage>();
        var sheet = raw.GameObject.AddComponent<UIRawImageSheetSwitch>();
        var cells = new List<Vector2>();
        sheet.onChange.AddListener(cells.Add);
        sheet.sheetSize = new Vector2Int(columns, rows);
        sheet.indexer = index;
        _runner.RunFrames(1);
        Assert.Equal(new Rect((float)column / columns, (float)row / rows, 1f / columns, 1f / rows), raw.UvRect);
        // Size and index were both written before the frame, yet exactly one cell is reported.
        Assert.Equal([new Vector2(column, row)], cells);
    }

    [Fact]
    public void An_unchanged_index_changes_nothing()
    {
        var raw = new GameObject("Card", typeof(RectTransform)).AddComponent<RawImage>();
        var sheet = raw.GameObject.AddComponent<UIRawImageSheetSwitch>();
        int events = 0;
        sheet.onChange.AddListener(_ => events++);
        sheet.indexer = 5;
        _runner.RunFrames(1);
        // A full rectangle serves as a marker: if the repeated index 5 applied its cell again,
        // this value would be overwritten.
        raw.UvRect = new Rect(0, 0, 1, 1);
        sheet.indexer = 5;
        _runner.RunFrames(3);
        Assert.Equal(1, events);
        Assert.Equal(new Rect(0, 0, 1, 1), raw.UvRect);
        sheet.indexer = 6;
        _runner.RunFrames(1);
        Assert.Equal(2, events);
        // No sheet size is set here, so the expected cell rests on a 4 by 4 default: 6 % 4 = 2 and
        // 6 / 4 = 1 give (0.5, 0.25).
        Assert.Equal(new Rect(0.5f, 0.25f, 0.25f, 0.25f), raw.UvRect);
    }

    [Fact]
    public void Without_a_raw_image_the_cell_is_still_reported()
    {
        var sheet = new GameObject("Bare").AddComponent<UIRawImageSheetSwitch>();
        var cells = new List<Vector2>();
        sheet.onChange.AddListener(cells.Add);
        // With four columns, index 9 is column 1 (9 % 4) of row 2 (9 / 4).
        sheet.indexer = 9;
        _runner.RunFrames(1);
        Assert.Equal([new Vector2(1, 2)], cells);
    }

    static Image NewImage()
    {
        var canvas = UIFactory.CreateCanvas("Canvas", new Vector2(100, 100));
        return UIFactory.CreateImage("Heart", canvas.RectTransform.Transform, Vector2.Zero, new Vector2(20, 20), Color.White);
    }

    static UIVertex[] Vertices(Graphic g)
    {
        var mesh = g.GetMesh();
        var result = new UIVertex[mesh.CurrentVertCount];
        for (int i = 0; i < result.Length; i++) mesh.PopulateUIVertex(ref result[i], i);
        return result;
    }

    [Fact]
    public void The_six_numbers_go_into_the_extra_channels_of_every_vertex()
    {
        var image = NewImage();
        var before = Vertices(image);
        var controller = image.GameObject.AddComponent<BaseVertexDataController>();
        // The six values all differ, so a swapped channel or component fails an assertion.
        controller.vertexUVs.uv1x = 1;
        controller.vertexUVs.uv1y = 0.5f;
        controller.vertexUVs.uv2x = 2;
        controller.vertexUVs.uv2y = 3;
        controller.vertexUVs.uv3x = 4;
        controller.vertexUVs.uv3y = 5;
        var after = Vertices(image);
        // An empty mesh would let the loop below pass without checking anything.
        Assert.NotEmpty(after);
        Assert.Equal(before.Length, after.Length);
        for (int i = 0; i < after.Length; i++)
        {
            Assert.Equal(new Vector4(1, 0.5f, 0, 0), after[i].Uv1);
            Assert.Equal(new Vector4(2, 3, 0, 0), after[i].Uv2);
            Assert.Equal(new Vector4(4, 5, 0, 0), after[i].Uv3);
            Assert.Equal(before[i].Position, after[i].Position);
            Assert.Equal(before[i].Uv0, after[i].Uv0);
            Assert.Equal(before[i].Color, after[i].Color);
        }
    }

    [Fact]
    public void Writing_the_same_value_still_rebuilds_and_a_disabled_controller_leaves_the_mesh()
    {
        var image = NewImage();
        var controller = image.GameObject.AddComponent<CountingController>();
        controller.vertexUVs.uv2x = 0.7f;
        _ = image.GetMesh();
        // Taken after a first GetMesh, so the assertions count only later calls, however many the
        // setup caused.
        int calls = controller.Calls;
        _ = image.GetMesh();
        Assert.Equal(calls, controller.Calls); // nothing to rebuild
        // The value equals the stored one, so the extra call shows that the write itself asks for
        // a rebuild, with no comparison first.
        controller.vertexUVs.uv2x = 0.7f;
        _ = image.GetMesh();
        Assert.Equal(calls + 1, controller.Calls);
        Assert.All(Vertices(image), v => Assert.Equal(0.7f, v.Uv2.X));
        controller.Enabled = false;
        // Disabling must cause a rebuild too, or the mesh would still hold the 0.7 written
        // earlier.
        Assert.All(Vertices(image), v => Assert.Equal(Vector4.Zero, v.Uv2));
    }

    sealed class CountingController : BaseVertexDataController
    {
        public int Calls;

        public override void ModifyMesh(VertexHelper helper)
        {
            Calls++;
            // The base call still has to write the channels, because the same test also checks the
            // vertex values.
            base.ModifyMesh(helper);
        }
    }

    public void Dispose() => _engine.Dispose();
}
