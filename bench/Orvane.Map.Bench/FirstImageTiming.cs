/*
 * Measures how long the hunt takes from a location update to a published map texture, over several
 * independent passes. Each pass builds its own engine, session and scene, pumps them without a
 * window until GoogleMap has its data, then hooks the GPS and map events that start and read one
 * stopwatch. A wait of more than 60 s ends the whole measurement with exit code 1.
 */
using System.Diagnostics;
using Orvane.App;
using Orvane.App.Scenes;
using Velto;

namespace Orvane.Map.Bench;

/// <summary>
/// Wall time from the hunt's first location fix to the first map image it publishes, with the
/// embedded backend drawing the seven levels (fixed location at the event ground's centre).
/// </summary>
static class FirstImageTiming
{
    /// <summary>
    /// runs must be at least 1, since the median is read from the collected times.
    /// </summary>
    public static int Run(int runs)
    {
        var times = new List<double>();
        for (int run = 0; run < runs; run++)
        {
            string data = Path.Combine(Path.GetTempPath(), "orvane-map-bench", Guid.NewGuid().ToString("N"));
            var options = new AppOptions { Headless = true, DataDir = data, Location = "fixed:24.662,121.735", Camera = "none", LogLevel = LogLevel.Warning };
            using (var engine = Engine.Create(options.ToEngineOptions()))
            {
                var session = new AppSession(options, engine);
                SceneCatalog.RegisterAll(engine.Scenes, session);
                engine.Scenes.LoadScene(HuntScene.BuildIndex);
                var runner = new HeadlessRunner(engine);
                var clock = new Stopwatch();
                double? shown = null;
                // the hunt builds itself once the backend link is up
                if (!runner.RunUntil(() => GoogleMap.data != null, 1_000_000, TimeSpan.FromSeconds(60)))
                {
                    Console.Error.WriteLine("The hunt was not built within 60 s");
                    return 1;
                }
                // Later fixes find the clock running and leave it alone, so time counts from the
                // first one seen here.
                GPSLocation.onGPSUpdate += (_, _) => { if (!clock.IsRunning) clock.Start(); };
                // Null textures are skipped, and once shown has a value later images no longer
                // change it.
                GoogleMap.data!.onMapUpdate.AddListener(t => { if (t != null && shown == null) shown = clock.Elapsed.TotalMilliseconds; });
                if (!runner.RunUntil(() => shown != null, 1_000_000, TimeSpan.FromSeconds(60)))
                {
                    Console.Error.WriteLine("No map image within 60 s");
                    return 1;
                }
                times.Add(shown!.Value);
                Console.WriteLine($"run {run + 1}: first fix to first map image {shown:0} ms");
                engine.Application.Quit();
                runner.RunFrames(1);
            }
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        // 5 runs give index 2; an even count gives the upper of the two middle times.
        times.Sort();
        Console.WriteLine($"median of {times.Count}: {times[times.Count / 2]:0} ms (each run a fresh engine and embedded backend; the first one also warms up the JIT)");
        return 0;
    }
}
