using System.Globalization;
using Velto;
using Velto.UI;

/// <summary>One balloon card (bag, handbook, alchemy result).</summary>
public class BallonItem : Behaviour
{
    public enum BallonRare
    {
        N = 0,
        R = 1,
        SR = 2,
        SSR = 3,
    }

    /// <summary>One entry of the balloon catalogue.</summary>
    [Serializable]
    public class BallonJson
    {
        public double SerialNumber;
        public string Name = "";
        public string Rare = "";
        public string ModelKey = "";
        public double FailedCount;
        public double RequireSuccessCount;
    }

    public BallonItemList? root;
    public uint playerGetIndex;
    public BallonRare rare = BallonRare.N;
    public uint ballonID;
    public string itemName = "氣球名稱最多八個字";
    public string? ballonInfo;
    public string? ballonInfo_tmp;
    public UIRawImageSheetSwitch? targetBallonComp;
    public Text? ballonNameText;
    public Toggle? toggle;
    public BaseVertexDataController? collectController;
    public List<Color> gradientsAssets = new();
    public Image? levelImage;
    public List<Sprite> levelSprite = new();
    public GameObject? collectBG;

    protected override void OnEnable()
    {
        if (targetBallonComp == null) targetBallonComp = GetComponentInChildren<UIRawImageSheetSwitch>(true);
    }

    protected override void Update() => UpdateBallon();

    /// <summary>Refreshes name, badge and picture when name, rarity or ID changed since the last refresh.</summary>
    public void UpdateBallon()
    {
        ballonInfo = string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", itemName, rare, ballonID);
        if (ballonInfo == ballonInfo_tmp) return;
        ballonInfo_tmp = ballonInfo;
        if (ballonNameText != null) ballonNameText.Value = itemName;
        SetRare();
        if (targetBallonComp != null)
        {
            targetBallonComp.indexer = (int)ballonID;
            targetBallonComp.Refresh();
        }
    }

    /// <summary>The badge of the rarity at its native size; the extra background only for SSR.</summary>
    public void SetRare()
    {
        if (levelImage != null && (int)rare < levelSprite.Count)
        {
            levelImage.Sprite = levelSprite[(int)rare];
            levelImage.SetNativeSize();
        }
        collectBG?.SetActive(rare == BallonRare.SSR);
    }

    /// <summary>Whether the selection mark shows; hiding it also switches it off.</summary>
    public bool ToggleEnabled
    {
        get => toggle != null && toggle.GameObject.ActiveInHierarchy;
        set
        {
            if (toggle == null) return;
            if (!value) toggle.IsOn = false;
            toggle.GameObject.SetActive(value);
        }
    }

    /// <summary>Switches the selection mark off, whatever <paramref name="enb"/> is.</summary>
    public void ActiveToggle(bool enb)
    {
        if (toggle != null) toggle.IsOn = false;
    }

    public bool ToggleIsOn => toggle != null && toggle.IsOn;

    /// <summary>The collected look: full colour when collected, greyed otherwise.</summary>
    public void Collected(bool active)
    {
        if (collectController != null) collectController.uv1x = active ? 0 : 1;
    }

    /// <summary>The rarity of a catalogue name ("N", "R", "SR", "SSR"); exact names only.</summary>
    public static BallonRare ParseRare(string name) => name switch
    {
        "N" => BallonRare.N,
        "R" => BallonRare.R,
        "SR" => BallonRare.SR,
        "SSR" => BallonRare.SSR,
        _ => throw new FormatException($"unknown balloon rarity \"{name}\""),
    };
}
