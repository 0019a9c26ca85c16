using Velto;

/// <summary>A list of balloon cards built from catalogue records.</summary>
public class BallonItemList : Behaviour
{
    public bool toogleEnable;
    public List<BallonItem> ballonItemList = new();
    public BallonItem? rootItem;

    public bool ToogleEnabled
    {
        get => toogleEnable;
        set => toogleEnable = value;
    }

    public int ActiveCount => ballonItemList.Count;

    /// <summary>True when at least three cards are marked, the least an alchemy takes.</summary>
    public bool AnyElementToggleTrue => ballonItemList.Count(c => c != null && c.ToggleIsOn) > 2;

    public List<BallonItem> Get() => ballonItemList;

    /// <summary>The marked cards in list order.</summary>
    public List<BallonItem> GetSelected() => ballonItemList.Where(c => c != null && c.ToggleIsOn).ToList();

    public void SafeAdd(BallonItem item)
    {
        if (!ballonItemList.Contains(item)) ballonItemList.Add(item);
    }

    public void SafeDelete(BallonItem item) => ballonItemList.Remove(item);

    protected override void OnEnable() => SortBallon();

    /// <summary>Empties the card list and destroys every child object at once.</summary>
    public void CleanChildren()
    {
        ballonItemList.Clear();
        while (Transform.ChildCount > 0)
            DestroyImmediate(Transform.GetChild(0).GameObject);
    }

    /// <summary>Rebuilds the cards from <paramref name="ballons"/>, sorted by rarity then ID.</summary>
    public void UpdateItems(List<BallonItem.BallonJson> ballons)
    {
        CleanChildren();
        for (int i = 0; i < ballons.Count; i++)
        {
            var b = ballons[i];
            BallonItem.BallonRare rare;
            try
            {
                rare = BallonItem.ParseRare(b.Rare);
            }
            catch (FormatException e)
            {
                // Outside the catalogue's rules; the other cards are still worth showing.
                Log.Error($"Balloon {b.SerialNumber} \"{b.Name}\": {e.Message}; its card is left out");
                continue;
            }
            BallonItem card;
            if (rootItem != null)
            {
                var copy = Instantiate(rootItem.GameObject, Transform);
                copy.Name = rootItem.GameObject.Name;
                copy.SetActive(true);
                card = copy.GetComponent<BallonItem>()!;
            }
            else
            {
                var go = new GameObject("BallonItem", typeof(BallonItem));
                go.Transform.SetParent(Transform, false);
                card = go.GetComponent<BallonItem>()!;
            }
            card.root = this;
            card.playerGetIndex = (uint)i;
            card.ballonID = (uint)Math.Max(0, (int)b.SerialNumber - 1);
            card.itemName = b.Name;
            card.rare = rare;
            card.ActiveToggle(false);
            ballonItemList.Add(card);
        }
        SortBallon();
        UpdateToggle();
    }

    /// <summary>Every card's selection mark shown or hidden as <see cref="toogleEnable"/> says.</summary>
    public void UpdateToggle()
    {
        foreach (var card in ballonItemList) card.ToggleEnabled = toogleEnable;
    }

    /// <summary>Highest rarity first, then lowest ID; equal cards keep their order.</summary>
    public void SortBallon()
    {
        ballonItemList.RemoveAll(c => c == null);
        var sorted = ballonItemList.OrderByDescending(c => c.rare).ThenBy(c => c.ballonID).ToList();
        ballonItemList.Clear();
        ballonItemList.AddRange(sorted);
        for (int i = 0; i < ballonItemList.Count; i++) ballonItemList[i].Transform.SetSiblingIndex(i);
    }
}
