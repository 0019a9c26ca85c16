using Velto;
using Velto.UI;

/// <summary>The menu pages' scene selection; keeps the chosen medium and its view range for the next scene.</summary>
public class SelectPage : Singleton<SelectPage>
{
    /// <summary>Horizontal share of the sphere the medium covers: 1 for 360°, 0.5 for 180°.</summary>
    public float viewRange = 1;
    public string? VideoKey;

    public float ViewRange
    {
        get
        {
            Log.Info("view range:" + viewRange);
            return viewRange;
        }
    }

    // the scene the last GoToVideo opened: the medium is meant for that scene only
    private int _videoSceneIndex = -1;

    public void GoToVideo(string key, float range, int index)
    {
        Log.Info("GoToVideo " + key);
        VideoKey = key;
        viewRange = range;
        _videoSceneIndex = index;
        GoToScene(index);
    }

    /// <summary>
    /// The key the last <see cref="GoToVideo"/> chose for scene <paramref name="index"/>, once: the scene that
    /// obtains its medium from the host takes it from here instead, and a later visit gets the host's medium again.
    /// </summary>
    public string? TakeVideoKeyFor(int index)
    {
        if (_videoSceneIndex != index || string.IsNullOrEmpty(VideoKey)) return null;
        _videoSceneIndex = -1;
        return VideoKey;
    }

    public void GoToScene(int index)
    {
        SceneManager.LoadScene(index);
        Log.Info("After Load");
    }

    public void SetViewRange(float range) => viewRange = range;

    /// <summary>Forgets the last choice (back on a page that chooses again): a full sphere and no medium.</summary>
    public void ClearChoice()
    {
        VideoKey = null;
        viewRange = 1;
        _videoSceneIndex = -1;
    }

    public void SetVideoKey(string key) => VideoKey = key;
}

/// <summary>A menu button that opens a media scene with its medium and view range.</summary>
public class ScenePageButton : Behaviour
{
    public float View = 1;
    public int SceneIndex = 1;
    public string VideoKey = "";

    protected override void Start()
    {
        var button = GetComponent<Button>();
        button?.OnClick.AddListener(Click);
    }

    public void Click() => SelectPage.Instance?.GoToVideo(VideoKey, View, SceneIndex);
}

/// <summary>Back to the entry scene.</summary>
public class HOMEpage : Behaviour
{
    public void homepage() => SceneManager.LoadScene(0);
}
