using Velto;

namespace Orvane.App.Host;

/// <summary>The desktop's answers to calls into the host app's activity.</summary>
public static class DesktopActivity
{
    /// <summary>Answers "getUuid" with "--uuid" (or this installation's device identifier); other calls are logged and answered with nothing.</summary>
    public static Func<string, string?> For(AppSession session) => method =>
    {
        switch (method)
        {
            case "getUuid":
                return session.Options.Uuid ?? session.Engine.Device.UniqueIdentifier;
            default:
                session.Engine.Log.Info($"Host activity call \"{method}\" (the desktop host has nothing to do for it)");
                return null;
        }
    };
}
