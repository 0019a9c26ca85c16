using Velto;

namespace Orvane.Tests.Support;

/// <summary>Small catalogues and the model list that goes with them.</summary>
public static class Catalogues
{
    /// <summary>Entries by rarity name in order, IDs from 1, model keys "Model_ID".</summary>
    public static List<BallonItem.BallonJson> Of(params string[] rares) =>
        rares.Select((r, i) => new BallonItem.BallonJson
        {
            SerialNumber = i + 1,
            Name = "氣球" + (i + 1),
            Rare = r,
            ModelKey = "Model_" + (i + 1),
            FailedCount = 3,
            RequireSuccessCount = 5,
        }).ToList();

    /// <summary>A model list with one hidden child per entry, named by its model key.</summary>
    public static BallonModelList Models(List<BallonItem.BallonJson> catalogue)
    {
        var list = new GameObject("BallonModelList").AddComponent<BallonModelList>();
        foreach (var b in catalogue)
        {
            var child = new GameObject(b.ModelKey);
            child.Transform.SetParent(list.Transform, false);
            child.SetActive(false);
            list.childs.Add(child);
        }
        return list;
    }

    public static string Json(List<BallonItem.BallonJson> catalogue) => JsonRecord.ToJson(catalogue);
}
