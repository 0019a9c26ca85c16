using System.Globalization;
using Velto;
using Velto.UI;

/// <summary>
/// Guided tutorial steps: the first time the player reaches a stage, its pages ("Teach/" + step
/// name among the resources) are shown one tap at a time; the step is then remembered as seen.
/// </summary>
public class Teach : Behaviour
{
    public const string Search = "Search", Box = "Box", Map = "Map", Find = "Find", Attack = "Attack",
        Bag = "Bag", Have = "Have", Combine = "Combine", Guide = "Guide";

    /// <summary>Every step, in the order <see cref="CleanData"/> writes them.</summary>
    public static readonly string[] Steps = [Search, Find, Box, Map, Attack, Bag, Have, Combine, Guide];

    public string TEACH_KEY = "TEACH_KEY";
    public bool search, map, find, attack, bag, box, have, combine, guide;
    public GameObject? teachObj;
    public Image? image;
    public Sprite[]? currentSprites;
    public int currentIndex;
    public int maxIndex;
    public string currentTeach = "";

    protected override void Start()
    {
        UpdateData();
        StartSearch();
    }

    /// <summary>Reads the nine seen-flags from the settings store.</summary>
    public void UpdateData()
    {
        search = Seen(Search);
        map = Seen(Map);
        find = Seen(Find);
        attack = Seen(Attack);
        bag = Seen(Bag);
        box = Seen(Box);
        have = Seen(Have);
        combine = Seen(Combine);
        guide = Seen(Guide);
    }

    bool Seen(string step) => Prefs.GetInt(TEACH_KEY + step, 0) != 0;

    public void StartSearch() { if (!search) Load(Search); }
    public void StartBox() { if (!box) Load(Box); }
    public void StartMap() { if (!map) Load(Map); }
    public void StartFind() { if (!find) Load(Find); }
    public void StartAttack() { if (!attack) Load(Attack); }
    public void StartBag() { if (!bag) Load(Bag); }
    public void StartHave() { if (!have) Load(Have); }
    public void StartCombine() { if (!combine) Load(Combine); }
    public void StartGuide() { if (!guide) Load(Guide); }

    /// <summary>Starts the step <paramref name="page"/>, replacing a running one.</summary>
    public void Load(string page)
    {
        currentTeach = page;
        currentSprites = Resources.LoadAll<Sprite>("Teach/" + page);
        currentIndex = -1;
        maxIndex = currentSprites.Length - 1;
        Next();
    }

    /// <summary>The next page, or the end of the step: overlay hidden and the step stored as seen.</summary>
    public void Next()
    {
        Log.Info(currentTeach + ":" + currentIndex.ToString(CultureInfo.InvariantCulture) + ":" + maxIndex.ToString(CultureInfo.InvariantCulture));
        currentIndex++;
        if (currentIndex > maxIndex)
        {
            teachObj?.SetActive(false);
            image?.GameObject.SetActive(false);
            Prefs.SetInt(TEACH_KEY + currentTeach, 1);
            UpdateData();
        }
        else
        {
            teachObj?.SetActive(true);
            if (image != null)
            {
                image.GameObject.SetActive(true);
                image.Sprite = currentSprites![currentIndex];
            }
        }
    }

    /// <summary>Every step back to not seen in storage; flags in memory stay until <see cref="UpdateData"/>.</summary>
    public void CleanData()
    {
        foreach (var step in Steps) Prefs.SetInt(TEACH_KEY + step, 0);
    }
}
