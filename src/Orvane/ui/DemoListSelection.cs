using Velto;

/// <summary>Shows exactly one of its entries, chosen by an index that wraps both ways.</summary>
public class DemoListSelection : Behaviour
{
    public List<GameObject> childs = new();
    public int selectIndex;
    public int selectIndex_Tmp = -1;

    public int Count => childs.Count;

    protected override void Awake()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var e = Transform.GetChild(i).GameObject.AddComponent<EnabledSelectIndex>();
            e.demoListSelection = this;
            e.myIndex = i;
        }
    }

    protected override void OnEnable() => selectIndex_Tmp = -1;

    protected override void Update()
    {
        if (selectIndex == selectIndex_Tmp || childs.Count == 0) return;
        int n = childs.Count;
        // a true modulo: one step back from 0 is the last entry, and so is n + 1 steps back
        selectIndex = (selectIndex % n + n) % n;
        if (selectIndex_Tmp >= 0 && selectIndex_Tmp < n) childs[selectIndex_Tmp].SetActive(false);
        selectIndex_Tmp = selectIndex;
        childs[selectIndex].SetActive(true);
    }

    public void AddIndex(int value) => selectIndex += value;
}

/// <summary>Makes its object the selected entry of its list when the object is switched on.</summary>
public class EnabledSelectIndex : Behaviour
{
    public DemoListSelection? demoListSelection;
    public int myIndex;

    protected override void OnEnable()
    {
        if (demoListSelection is not null) demoListSelection.selectIndex = myIndex;
    }
}
