namespace Velto;

/// <summary>How the UI is laid out.</summary>
public enum ScreenOrientation { Unknown = 0, Portrait = 1, PortraitUpsideDown = 2, LandscapeLeft = 3, LandscapeRight = 4, AutoRotation = 5 }

/// <summary>How the device is held, from the motion sensors.</summary>
public enum DeviceOrientation { Unknown = 0, Portrait = 1, PortraitUpsideDown = 2, LandscapeLeft = 3, LandscapeRight = 4, FaceUp = 5, FaceDown = 6 }

internal sealed class ScreenState
{
    public int Width = 1280, Height = 720;
    public float Dpi = 96;
    public ScreenOrientation Orientation = ScreenOrientation.LandscapeLeft;
    public Rect? SafeArea;
    public bool AutorotateToPortrait = true, AutorotateToPortraitUpsideDown, AutorotateToLandscapeLeft = true, AutorotateToLandscapeRight = true;
    public Action<ScreenOrientation>? OrientationRequested;
    public Action<int, int>? ResolutionRequested;
}

/// <summary>The window seen as a phone screen: size in pixels, orientation and safe area.</summary>
public static class Screen
{
    private static ScreenState S => EngineLocal<ScreenState>.Current;

    public static int Width => S.Width;
    public static int Height => S.Height;
    public static float Dpi => S.Dpi;

    /// <summary>Setting lays the screen out in that orientation: a portrait request on a landscape-shaped window swaps its size.</summary>
    public static ScreenOrientation Orientation
    {
        get => S.Orientation;
        set
        {
            var s = S;
            if (value == ScreenOrientation.AutoRotation) { s.Orientation = value; return; }
            bool wantPortrait = value is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;
            bool wantLandscape = value is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;
            s.Orientation = value;
            if ((wantPortrait && s.Width > s.Height) || (wantLandscape && s.Height > s.Width))
            {
                if (s.OrientationRequested is { } host) host(value);
                else (s.Width, s.Height) = (s.Height, s.Width);
            }
        }
    }

    /// <summary>Area not covered by notches or system bars, in pixels from the bottom-left; the whole screen unless set.</summary>
    public static Rect SafeArea
    {
        get => S.SafeArea ?? new Rect(0, 0, S.Width, S.Height);
        set => S.SafeArea = value;
    }

    public static void ResetSafeArea() => S.SafeArea = null;

    public static bool AutorotateToPortrait { get => S.AutorotateToPortrait; set => S.AutorotateToPortrait = value; }
    public static bool AutorotateToPortraitUpsideDown { get => S.AutorotateToPortraitUpsideDown; set => S.AutorotateToPortraitUpsideDown = value; }
    public static bool AutorotateToLandscapeLeft { get => S.AutorotateToLandscapeLeft; set => S.AutorotateToLandscapeLeft = value; }
    public static bool AutorotateToLandscapeRight { get => S.AutorotateToLandscapeRight; set => S.AutorotateToLandscapeRight = value; }

    /// <summary>True when the platform may rotate to <paramref name="o"/> on its own.</summary>
    public static bool AllowsAutorotationTo(ScreenOrientation o) => o switch
    {
        ScreenOrientation.Portrait => AutorotateToPortrait,
        ScreenOrientation.PortraitUpsideDown => AutorotateToPortraitUpsideDown,
        ScreenOrientation.LandscapeLeft => AutorotateToLandscapeLeft,
        ScreenOrientation.LandscapeRight => AutorotateToLandscapeRight,
        _ => false,
    };

    public static void SetResolution(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Screen size must be positive, got {width}x{height}.");
        var s = S;
        if (s.ResolutionRequested is { } host) host(width, height);
        else { s.Width = width; s.Height = height; }
    }

    /// <summary>Backends report the real size here.</summary>
    public static void SetSizeFromHost(Engine engine, int width, int height)
    {
        var s = EngineLocal<ScreenState>.For(engine);
        if (s.Width != width || s.Height != height) engine.Frames.Request();
        s.Width = width; s.Height = height;
    }

    /// <summary>Lets a window host apply orientation and size requests itself.</summary>
    public static void AttachHost(Engine engine, Action<ScreenOrientation> orientation, Action<int, int> resolution)
    {
        var s = EngineLocal<ScreenState>.For(engine);
        s.OrientationRequested = orientation;
        s.ResolutionRequested = resolution;
    }
}
