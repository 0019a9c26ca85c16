using Velto;

namespace Orvane.App.Scenes;

/// <summary>The entry scene's page: the app's start page (see <see cref="Home.HomePage"/>; its cards are <see cref="Home.HomeExperiences"/>).</summary>
public static class LauncherPage
{
    public static void Build(Scene scene, AppSession session) => Home.HomePage.Build(session);
}
