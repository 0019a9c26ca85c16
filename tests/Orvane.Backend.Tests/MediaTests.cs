/*
 * Serves a temporary folder under /media and checks byte ranges, content types, links that stay
 * inside the folder and paths that lead out of it. InitializeAsync lays out the folder, with files
 * beside it that must stay out of reach, before it starts a backend pointed at it. The whole set
 * is built and removed again for each test case.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Orvane.Backend.Tests;

public sealed class MediaTests : IAsyncLifetime
{
    readonly string _media = Path.Combine(Path.GetTempPath(), "orvane-media-" + Guid.NewGuid().ToString("N"));
    BackendFixture _backend = null!;
    /// <summary>
    /// Byte i is i % 251, so byte 1000 is 247. The period is prime and fits no power of two, so
    /// data read from a wrong block offset does not match by chance.
    /// </summary>
    readonly byte[] _video = Enumerable.Range(0, 5000).Select(i => (byte)(i % 251)).ToArray();

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(_media, "hls"));
        File.WriteAllBytes(Path.Combine(_media, "pano.mp4"), _video);
        File.WriteAllText(Path.Combine(_media, "hls", "index.m3u8"), "#EXTM3U\n#EXTINF:2.0,\nseg0.ts\n#EXT-X-ENDLIST\n");
        File.WriteAllBytes(Path.Combine(_media, "hls", "seg0.ts"), [0x47, 0, 0, 0]);
        // Lies beside the folder and begins with the folder's own name, which would fool a check
        // that compares paths as text without a separator.
        File.WriteAllText(Path.Combine(_media, "..", Path.GetFileName(_media) + "-outside.txt"), "secret");
        Directory.CreateDirectory(_media + "-outside");
        File.WriteAllText(Path.Combine(_media + "-outside", "passwd.txt"), "root:x:0:0:a line longer than its link");
        // This link and the next sit inside the folder but lead out of it, so a check of the
        // requested path alone would let them pass.
        File.CreateSymbolicLink(Path.Combine(_media, "passwd.txt"), Path.Combine(_media + "-outside", "passwd.txt"));
        Directory.CreateSymbolicLink(Path.Combine(_media, "etc"), _media + "-outside");
        // The target is relative to the link's own folder: from hls, ../pano.mp4 is the video
        // inside the media folder.
        File.CreateSymbolicLink(Path.Combine(_media, "hls", "same.mp4"), Path.Combine("..", "pano.mp4"));
        _backend = new BackendFixture { Configure = s => s.MediaDirectory = _media };
        await _backend.InitializeAsync();
    }

    public async Task DisposeAsync()
    {
        await _backend.DisposeAsync();
        // Removes the links themselves and not what they point to, so the outside folder is
        // deleted separately.
        Directory.Delete(_media, true);
        File.Delete(_media + "-outside.txt");
        Directory.Delete(_media + "-outside", true);
    }

    [Fact]
    public async Task Range_requests_return_the_asked_bytes()
    {
        using var req = new HttpRequestMessage(HttpMethod.Get, "/media/pano.mp4");
        // Both ends of an HTTP range are included: 1000-1099 is 100 bytes, the same as the slice
        // [1000..1100], whose end is excluded.
        req.Headers.Range = new RangeHeaderValue(1000, 1099);
        using var res = await _backend.Http.SendAsync(req);
        Assert.Equal(HttpStatusCode.PartialContent, res.StatusCode);
        Assert.Equal("video/mp4", res.Content.Headers.ContentType?.MediaType);
        Assert.Equal(_video[1000..1100], await res.Content.ReadAsByteArrayAsync());
        Assert.Equal(5000, res.Content.Headers.ContentRange?.Length);
    }

    [Theory]
    [InlineData("/media/hls/index.m3u8", "application/vnd.apple.mpegurl")]
    [InlineData("/media/hls/seg0.ts", "video/mp2t")]
    public async Task Hls_files_have_their_types(string path, string type)
    {
        using var res = await _backend.Http.GetAsync(path);
        Assert.Equal(HttpStatusCode.OK, res.StatusCode);
        Assert.Equal(type, res.Content.Headers.ContentType?.MediaType);
    }

    /// <summary>
    /// {0} becomes the folder's random name. The cases climb out by path, follow links out, or name
    /// a folder instead of a file; each must answer 404 just as the missing file does.
    /// </summary>
    [Theory]
    [InlineData("/media/../{0}-outside.txt")]
    [InlineData("/media/%2e%2e/{0}-outside.txt")]
    [InlineData("/media/..%2f{0}-outside.txt")]
    [InlineData("/media/missing.mp4")]
    [InlineData("/media/passwd.txt")]
    [InlineData("/media/etc/passwd.txt")]
    [InlineData("/media/etc")]
    [InlineData("/media/hls")]
    public async Task Nothing_outside_the_folder_is_served(string path)
    {
        using var res = await _backend.Http.GetAsync(string.Format(path, Path.GetFileName(_media)));
        Assert.Equal(HttpStatusCode.NotFound, res.StatusCode);
    }

    [Fact]
    public async Task A_link_inside_the_folder_is_served_with_its_targets_length()
    {
        using var res = await _backend.Http.GetAsync("/media/hls/same.mp4");
        Assert.Equal(HttpStatusCode.OK, res.StatusCode);
        // The length must come from the target, 5000. The link's own size would be 11, the
        // characters of ../pano.mp4.
        Assert.Equal(_video.Length, res.Content.Headers.ContentLength);
        Assert.Equal(_video, await res.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    [InlineData("items=0-5")]
    [InlineData("rows=0-5")]
    public async Task Ranges_of_other_units_are_ignored(string range)
    {
        using var req = new HttpRequestMessage(HttpMethod.Get, "/media/pano.mp4");
        req.Headers.TryAddWithoutValidation("Range", range);
        using var res = await _backend.Http.SendAsync(req);
        // A range in an unknown unit counts as no range at all: status 200 with all 5000 bytes,
        // neither 206 nor 416.
        Assert.Equal(HttpStatusCode.OK, res.StatusCode);
        Assert.Equal(_video.Length, (await res.Content.ReadAsByteArrayAsync()).Length);
    }
}
