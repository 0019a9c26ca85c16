/*
 * Renders the balloons' ascent frame by frame and pipes the raw pictures into an ffmpeg process,
 * which encodes them to a temporary file. The studio's balloons are moved for each capture and put
 * back once the encoder has ended. Only a successful run is moved to the final path.
 */
using System.Diagnostics;
using System.Numerics;
using Velto;

namespace Orvane.App.Viewer.EventGround;

/// <summary>The 360° video from the launch field's centre: the standing balloons lift off one after another.</summary>
public static class RisingVideo
{
    public static void Make(Engine engine, GroundStudio studio, string path, int n, int total)
    {
        var watch = Stopwatch.StartNew();
        engine.Log.Info($"Making sample media {Path.GetFileName(path)} ({n}/{total}, {EventMedia.VideoFrames} frames) …");
        // Keeps the .mp4 ending, from which ffmpeg picks the container.
        var tmp = path + ".tmp.mp4";
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false };
        // Raw video carries no header, so format, size and rate must come before "-i"; the second
        // "-pix_fmt" is for the output.
        foreach (var a in new[]
        {
            "-v", "error", "-y", "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{EventMedia.VideoWidth}x{EventMedia.VideoHeight}",
            "-r", EventMedia.VideoFps.ToString(), "-i", "-", "-vf", "vflip", "-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p",
            "-g", "24", "-movflags", "+faststart", tmp,
        }) start.ArgumentList.Add(a);
        using var ffmpeg = Process.Start(start)!;
        // Drained in the background: a full error pipe would stall ffmpeg, and with it the frame
        // writes.
        var errors = ffmpeg.StandardError.ReadToEndAsync();
        var homes = studio.Standing.Select(t => t.Position).ToArray();
        studio.StandAt(GroundPlaces.All[0]);
        try
        {
            // Disposed at the end of the try block, which closes the pipe; ffmpeg needs that end
            // of input to finish, so WaitForExit must come after.
            using var input = ffmpeg.StandardInput.BaseStream;
            for (int f = 0; f < EventMedia.VideoFrames; f++)
            {
                // Runs from 0 to exactly 1, and needs at least two frames.
                float t = f / (float)(EventMedia.VideoFrames - 1);
                for (int b = 0; b < homes.Length; b++)
                {
                    // Each balloon leaves the ground a little after the one before and climbs faster as it goes.
                    float lift = Math.Clamp(t * 1.6f - b * 0.09f, 0, 1);
                    studio.Standing[b].Position = homes[b] + new Vector3(lift * 6, lift * lift * 90, 0);
                }
                input.Write(studio.Capture(EventMedia.VideoFaceSize, EventMedia.VideoWidth, EventMedia.VideoHeight));
            }
        }
        catch (IOException e) { engine.Log.Warning("ffmpeg stopped taking frames: " + e.Message); }
        ffmpeg.WaitForExit();
        for (int b = 0; b < homes.Length; b++) studio.Standing[b].Position = homes[b];
        if (ffmpeg.ExitCode != 0 || !File.Exists(tmp))
        {
            engine.Log.Warning($"Sample video not made (ffmpeg exit {ffmpeg.ExitCode}): {errors.Result.Trim()}");
            File.Delete(tmp);
            return;
        }
        File.Move(tmp, path, overwrite: true);
        engine.Log.Info($"  {Path.GetFileName(path)} made in {watch.Elapsed.TotalSeconds:0.0} s");
    }
}
