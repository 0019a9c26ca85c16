using Velto;

namespace Orvane.App.Home;

/// <summary>One large card on the start page: an experience of the app and the scene it opens.</summary>
/// <param name="Picture">Paints the card's picture: (width, height, corner radius) in pixels.</param>
public sealed record Experience(string Title, string Line, int BuildIndex, Func<int, int, float, Texture2D> Picture);

/// <summary>
/// The start page's experiences, in the order their cards stand. A card shows only when its scene is
/// registered in the build (a row of SceneCatalog), so one that is not built yet is not there at all.
/// Adding an experience is one line here.
/// </summary>
public static class HomeExperiences
{
    public static readonly IReadOnlyList<Experience> All =
    [
        new("全景影音導覽", "環景照片與影片，走進活動每個角落", Viewer.ViewerScenes.HostFedIndex, HomePictures.Panorama),
        new("熱氣球尋寶", "跟著地圖走到寶箱，用相機捕捉熱氣球", Scenes.HuntScene.BuildIndex, HomePictures.Hunt),
        new("AR 拍貼亭", "和熱氣球模型合照，存進手機相簿", Booth.PhotoBoothScene.BuildIndex, HomePictures.Booth),
    ];
}
