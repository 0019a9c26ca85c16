using System.Diagnostics;
using Velto;

namespace Orvane.App.Viewer.EventGround;

/// <summary>
/// The viewer's sample media rendered from the event ground: a 360° photo at each place, a 180° photo from the
/// viewpoint and a short 360° video of balloons rising on the launch field. Made on first use into the data
/// folder's "media/event" (one log line per file), never committed; a run without a GPU has none of them.
/// </summary>
public static class EventMedia
{
    public const string Folder = "media/event";
    public const string HalfFile = "half-180-viewpoint.jpg";
    public const string VideoFile = "video-360-launch.mp4";
    public const int PhotoWidth = 4096, PhotoHeight = 2048, FaceSize = 1024;
    public const int VideoWidth = 1920, VideoHeight = 960, VideoFaceSize = 512, VideoFps = 24, VideoFrames = 72;

    public static string Dir(Engine engine) => Path.Combine(engine.Application.DataPath, Folder);

    public static string PhotoPath(Engine engine, int place) => Path.Combine(Dir(engine), GroundPlaces.All[place].PhotoFile);
    public static string HalfPath(Engine engine) => Path.Combine(Dir(engine), HalfFile);
    public static string VideoPath(Engine engine) => Path.Combine(Dir(engine), VideoFile);

    /// <summary>
    /// The 360° photo the desk's simulated camera shows: the launch field once the event media are made (the
    /// viewer makes them; a camera may open off the main thread, where nothing is rendered), else a painted one.
    /// </summary>
    public static string DeskFeedPhoto(Engine engine) =>
        File.Exists(PhotoPath(engine, 0)) ? PhotoPath(engine, 0) : SampleTour.Scene(engine, 0);

    /// <summary>Whether every place's photo is there (the video may be missing where there is no ffmpeg).</summary>
    public static bool HasPhotos(Engine engine) =>
        Enumerable.Range(0, GroundPlaces.All.Length).All(i => File.Exists(PhotoPath(engine, i))) && File.Exists(HalfPath(engine));

    /// <summary>Makes the missing files; false when they cannot be made here (no GPU) and none are there.</summary>
    public static bool Ensure(Engine engine)
    {
        bool video = File.Exists(VideoPath(engine)) || !FfmpegFound();
        if (HasPhotos(engine) && video) return true;
        if (Graphics.Backend.IsHeadless) return HasPhotos(engine);
        Directory.CreateDirectory(Dir(engine));
        var watch = Stopwatch.StartNew();
        var studio = new GroundStudio();
        try
        {
            engine.Log.Info($"Event ground built for the sample media in {watch.Elapsed.TotalSeconds:0.0} s");
            int total = GroundPlaces.All.Length + 2, n = 0;
            for (int i = 0; i < GroundPlaces.All.Length; i++)
            {
                var place = GroundPlaces.All[i];
                n++;
                Make(engine, PhotoPath(engine, i), n, total, () =>
                {
                    studio.StandAt(place);
                    return ImageCodec.EncodeJpeg(studio.Capture(FaceSize, PhotoWidth, PhotoHeight), PhotoWidth, PhotoHeight, 90);
                });
            }
            n++;
            Make(engine, HalfPath(engine), n, total, () =>
            {
                // From the viewpoint towards the launch field (east).
                studio.StandAt(GroundPlaces.All[4] with { Heading = 90 });
                return ImageCodec.EncodeJpeg(studio.Capture(FaceSize, PhotoHeight, PhotoHeight, 180), PhotoHeight, PhotoHeight, 90);
            });
            n++;
            if (!File.Exists(VideoPath(engine)) && FfmpegFound()) RisingVideo.Make(engine, studio, VideoPath(engine), n, total);
        }
        finally { studio.Dispose(); }
        engine.Log.Info($"Event ground sample media ready in {watch.Elapsed.TotalSeconds:0.0} s ({Dir(engine)})");
        return HasPhotos(engine);
    }

    static void Make(Engine engine, string path, int n, int total, Func<byte[]> make)
    {
        if (File.Exists(path)) return;
        var watch = Stopwatch.StartNew();
        engine.Log.Info($"Making sample media {Path.GetFileName(path)} ({n}/{total}) …");
        var tmp = path + ".tmp";
        File.WriteAllBytes(tmp, make());
        File.Move(tmp, path, overwrite: true);
        engine.Log.Info($"  {Path.GetFileName(path)} made in {watch.Elapsed.TotalSeconds:0.0} s");
    }

    static bool? s_ffmpeg;

    public static bool FfmpegFound() => s_ffmpeg ??= (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(Path.PathSeparator).Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "ffmpeg")));
}
