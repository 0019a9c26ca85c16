/*
 * Turns the public fields of one chest into its texts, picture, meshes and button state, once per
 * frame in Update. A new type or distance is noticed by comparing it with its _tmp copy, so those
 * displays are rewritten only on a change, while the countdown and the button are worked out from
 * the clock on each pass. DistanceText and Countdown only format and touch no state.
 */
using System.Globalization;
using Velto;
using Velto.UI;

/// <summary>The display of one treasure chest: name, distance, cool-down countdown and the chest's picture and models.</summary>
public class TreasureChest : Behaviour
{
    /// <summary>
    /// The two meshes of one chest type; a model's position in the models list is the type it
    /// belongs to.
    /// </summary>
    [Serializable]
    public class Model
    {
        public Mesh? mesh0;
        public Mesh? mesh1;
    }

    public int SerialNumber;
    public DoubleVector2 location;
    public int type;
    /// <summary>
    /// Starts at -1 so that type 0 already counts as a change on the first Update.
    /// </summary>
    public int type_tmp = -1;
    public float distance = 100;
    public float distance_tmp = -1;
    public float triggerDistance = -1;
    public int limitTime;
    public double lastTime;
    public bool isLower = true;
    public UIRawImageSheetSwitch? sheetSwitch;
    public Text? distanceText;
    public Text? placeNameText;
    public Text? timeText;
    public Button? _button;
    public List<Model> models = new();
    public SkinnedMeshRenderer? targetRender1;
    public SkinnedMeshRenderer? targetRender2;

    public Button? button => _button;

    public string PlaceName
    {
        get => placeNameText?.Value ?? "";
        set { if (placeNameText != null) placeNameText.Value = value; }
    }

    protected override void OnEnable() => InitObject();
    protected override void OnDisable() => InitObject();

    /// <summary>
    /// Runs on enabling and on disabling, and replaces whatever the two fields held before.
    /// </summary>
    public void InitObject()
    {
        sheetSwitch = GetComponentInChildren<UIRawImageSheetSwitch>(true);
        _button = GetComponent<Button>();
    }

    protected override void Update()
    {
        if (type != type_tmp)
        {
            type_tmp = type;
            if (sheetSwitch != null)
            {
                sheetSwitch.indexer = type;
                sheetSwitch.Refresh();
            }
            // A type with no entry in models keeps the meshes already shown: with two models,
            // types 0 and 1 swap them and type 2 does not.
            if (targetRender1 != null && targetRender2 != null && type >= 0 && type < models.Count)
            {
                targetRender1.SharedMesh = models[type].mesh0;
                targetRender2.SharedMesh = models[type].mesh1;
            }
        }
        if (distance != distance_tmp)
        {
            distance_tmp = distance;
            if (distanceText != null) distanceText.Value = DistanceText(distance, isLower);
        }
        // Without a time text the button's state is left alone as well.
        if (timeText == null) return;
        double elapsed = GameManager.DateTimeToUnixTimestamp(DateTime.Now) - lastTime;
        // With limitTime 7200 and 60 seconds elapsed, 7140 are left and the text is "1:59"; at
        // exactly 7200 the cool-down is over.
        bool cooling = elapsed < limitTime;
        timeText.Value = cooling ? Countdown(limitTime - elapsed) : "";
        if (_button != null) _button.Interactable = !cooling;
    }

    /// <summary>"1.5 km" from 1000 m on, whole metres below ("999 m"); upper-case units unless <paramref name="lower"/>.</summary>
    public static string DistanceText(float metres, bool lower)
    {
        // Kilometres are rounded to one decimal but metres are cut: 1960 gives "2.0 km", 999.9
        // gives "999 m".
        if (MathF.Floor(metres / 1000) > 0)
            return string.Format(CultureInfo.InvariantCulture, "{0} {1}", (metres / 1000).ToString("0.0", CultureInfo.InvariantCulture), lower ? "km" : "KM");
        return string.Format(CultureInfo.InvariantCulture, "{0} {1}", MathF.Floor(metres), lower ? "m" : "M");
    }

    /// <summary>Hours and minutes left, "1:59"; seconds left over are dropped.</summary>
    public static string Countdown(double secondsLeft)
    {
        double m = Math.Floor(secondsLeft / 60);
        // Minutes are padded and hours are not: 3900 seconds are 65 minutes, shown as "1:05".
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1}", Math.Floor(m / 60), Math.Floor(m % 60).ToString("00", CultureInfo.InvariantCulture));
    }
}
