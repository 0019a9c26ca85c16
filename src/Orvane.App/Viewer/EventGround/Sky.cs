/*
 * Builds the backdrop in three layers inside one another: a coloured sphere, the sun's disc just
 * within it, and clouds nearer still. The sphere and disc get their colours directly, while the
 * clouds go through MeshSink's shading. The glow and the disc both follow MeshSink.Sun, so they
 * stay in line with the light on the ground.
 */
using System.Numerics;
using Velto;

namespace Orvane.App.Viewer.EventGround;

/// <summary>The sky: a dome from a pale horizon to a deep zenith, brighter round the sun, the sun's disc and clouds.</summary>
public static class Sky
{
    public const float Radius = 11000;
    /// <summary>
    /// The ground's haze fades to this colour too, so a change here also shows on distant land.
    /// </summary>
    public static readonly Color Horizon = new(0.8f, 0.87f, 0.94f);
    static readonly Color Zenith = new(0.26f, 0.5f, 0.86f);
    static readonly Color Glow = new(1f, 0.96f, 0.86f);

    public static void Build(MeshSink sink)
    {
        const int lon = 64, lat = 32;
        int start = sink.Reserve((lon + 1) * (lat + 1));
        for (int r = 0; r <= lat; r++)
        {
            float a = (r / (float)lat - 0.5f) * MathF.PI;
            // The last column repeats the first one's positions, which closes the seam without
            // wrapping indices.
            for (int s = 0; s <= lon; s++)
            {
                float b = s / (float)lon * MathF.Tau;
                var d = new Vector3(MathF.Cos(a) * MathF.Sin(b), MathF.Sin(a), MathF.Cos(a) * MathF.Cos(b));
                // The clamp gives everything below the horizon the horizon colour, and keeps Pow
                // from a negative base, which would yield NaN.
                float up = MathF.Pow(Math.Clamp(d.Y, 0, 1), 0.6f);
                var c = GroundTerrain.Mix(Horizon, Zenith, up);
                float sun = MathF.Max(0, Vector3.Dot(d, MeshSink.Sun));
                // The high power keeps the glow tight: 0.75 at the sun, but only about 0.13 at 30°
                // from it.
                c = GroundTerrain.Mix(c, Glow, MathF.Pow(sun, 12) * 0.75f);
                sink.Vertex(d * Radius, c);
            }
        }
        for (int r = 0; r < lat; r++)
            for (int s = 0; s < lon; s++)
            {
                int i = start + r * (lon + 1) + s, j = i + 1, k = i + lon + 1, l = k + 1;
                sink.Triangle(i, k, j); sink.Triangle(j, k, l);
            }
        SunDisc(sink);
        Clouds(sink);
    }

    static void SunDisc(MeshSink sink)
    {
        var centre = MeshSink.Sun * (Radius * 0.95f);
        // Two unit vectors spanning the disc's plane; this works as long as the sun is not
        // straight overhead.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, MeshSink.Sun));
        var up = Vector3.Cross(MeshSink.Sun, right);
        // An angular radius of 1.6°, about 292 m at this distance.
        float size = Radius * 0.95f * MathF.Tan(1.6f * MathF.PI / 180);
        const int n = 24;
        int i = sink.Reserve(n + 1);
        sink.Vertex(centre, new Color(1, 1, 0.97f));
        for (int k = 0; k < n; k++)
        {
            float t = k / (float)n * MathF.Tau;
            sink.Vertex(centre + (right * MathF.Cos(t) + up * MathF.Sin(t)) * size, new Color(1, 0.98f, 0.9f));
        }
        for (int k = 0; k < n; k++) sink.Triangle(i, i + 1 + k, i + 1 + (k + 1) % n);
    }

    // Fair-weather cumulus: clusters of flattened blobs a kilometre and more up, all round the ground.
    static void Clouds(MeshSink sink)
    {
        // The fixed seed repeats the same sky on each build. An added or reordered draw changes
        // all the clouds after it.
        var rnd = new System.Random(7);
        for (int c = 0; c < 22; c++)
        {
            // The random part (below 0.25) is less than the step between clouds (about 0.286), so
            // each keeps to its own sector.
            float bearing = c / 22f * MathF.Tau + (float)rnd.NextDouble() * 0.25f;
            float dist = 2500 + (float)rnd.NextDouble() * 5000;
            float alt = 1000 + (float)rnd.NextDouble() * 900;
            var at = new Vector3(MathF.Sin(bearing) * dist, alt, MathF.Cos(bearing) * dist);
            // Three to six puffs, as Next(4) stops at 3.
            int puffs = 3 + rnd.Next(4);
            for (int p = 0; p < puffs; p++)
            {
                float size = 180 + (float)rnd.NextDouble() * 260;
                var offset = new Vector3(((float)rnd.NextDouble() - 0.5f) * 700, (float)rnd.NextDouble() * 120, ((float)rnd.NextDouble() - 0.5f) * 400);
                sink.Blob(at + offset, new Vector3(size * 1.4f, size * 0.55f, size), new Color(0.97f, 0.97f, 0.99f), 12, 0.78f);
            }
        }
    }
}
