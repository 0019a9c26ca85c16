/*
 * Checks the hand-over from ImagePrefetch to Texture2D.LoadImage: Start takes a path ahead of
 * time, ReadAllBytes returns its bytes, and LoadImage given those bytes picks up the pixels
 * already decoded. Decoder and StreamDecoder are static, so a test that swaps one puts it back in
 * a finally block. The pictures are written to a temporary directory that belongs to one test
 * instance and is deleted in Dispose.
 */
namespace Velto.Tests.Rendering;

public sealed class ImagePrefetchTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("prefetch-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Two rows of RGBA pixels with every byte 200. The tests tell pictures apart by width alone.
    /// </summary>
    string Png(string name, int width)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, ImageCodec.EncodePng(Enumerable.Repeat((byte)200, width * 2 * 4).ToArray(), width, 2));
        return path;
    }

    [Fact]
    public void A_prefetched_photo_loads_from_its_decoded_pixels_once()
    {
        using var engine = Engine.Create(EngineOptions.ForTests());
        var path = Png("a.png", 8);
        var saved = ImagePrefetch.Decoder;
        // a picture of its own size, so that the texture shows where its pixels came from
        ImagePrefetch.Decoder = _ => new DecodedImage(3, 1, new byte[12]);
        try
        {
            ImagePrefetch.Start(path);
            var bytes = ImagePrefetch.ReadAllBytes(path);
            var tex = new Texture2D(2, 2);
            Assert.True(tex.LoadImage(bytes, markNonReadable: true));
            // The file is 8 × 2, so 3 × 1 can only come from the swapped decoder. LoadImage got
            // nothing but the array, which is therefore what leads to the decoded pixels.
            Assert.Equal((3, 1), (tex.Width, tex.Height));
            // used once: the next read and load are plain ones
            var again = ImagePrefetch.ReadAllBytes(path);
            Assert.NotSame(bytes, again);
            Assert.True(tex.LoadImage(again));
            Assert.Equal((8, 2), (tex.Width, tex.Height));
        }
        finally { ImagePrefetch.Decoder = saved; }
    }

    sealed class Stream : IDisposable
    {
        /// <summary>
        /// Lets the test see that the unused decode was released.
        /// </summary>
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void A_stream_decode_no_backend_takes_is_let_go_and_the_bytes_decoded_as_they_are()
    {
        using var engine = Engine.Create(EngineOptions.ForTests());
        var path = Png("c.png", 8);
        var stream = new Stream();
        var saved = ImagePrefetch.StreamDecoder;
        ImagePrefetch.StreamDecoder = _ => stream;
        try
        {
            ImagePrefetch.Start(path);
            var tex = new Texture2D(2, 2);
            Assert.True(tex.LoadImage(ImagePrefetch.ReadAllBytes(path), markNonReadable: true));
            // The size is the file's own, so the bytes were decoded after all. The texture stays
            // readable despite markNonReadable, since without a backend its pixels have no other
            // copy.
            Assert.Equal((8, 2, true), (tex.Width, tex.Height, tex.IsReadable));
            Assert.True(stream.Disposed);
        }
        finally { ImagePrefetch.StreamDecoder = saved; }
    }

    [Fact]
    public void A_file_changed_after_its_prefetch_is_read_again()
    {
        var path = Png("b.png", 8);
        ImagePrefetch.Start(path);
        File.WriteAllBytes(path, ImageCodec.EncodePng(new byte[16 * 2 * 4], 16, 2));
        // Both writes may fall within the resolution of the file system's time stamps, so the time
        // is pushed a minute ahead to make the change certain to show.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(1));
        var bytes = ImagePrefetch.ReadAllBytes(path);
        Assert.Equal(16, ImageCodec.Decode(bytes).Width);
    }

    [Fact]
    public void A_missing_file_is_left_to_the_load_to_report()
    {
        var path = Path.Combine(_dir, "missing.jpg");
        // Start must not throw here. The error belongs to the read that needs the file.
        ImagePrefetch.Start(path);
        Assert.Throws<FileNotFoundException>(() => ImagePrefetch.ReadAllBytes(path));
    }
}
