/*
 * Reads the hit and miss limits of the selected balloon from the game's catalogue and keeps a row
 * of hearts in step with them. On entry it resolves the target, takes its BallonModelList and lets
 * Work act on the chosen type, which either only outputs a number or also touches the hearts.
 * InitFailed builds the row, and it has to run before FailedCount, which marks a heart by its
 * position in that row.
 */
using Velto;
using Velto.Flow;
using Velto.UI;

/// <summary>State-machine action: the catching game's numbers (hits needed, misses allowed) and its row of hearts.</summary>
public class GetBallonLittleGameConditionCount : FsmStateAction
{
    public enum BallonLittleGameCondition
    {
        RequireSuccessCount = 0,
        FailedCount = 1,
        InitFailed = 2,
    }

    public FsmOwnerDefault? gameObject = FsmOwnerDefault.Owner;
    public BallonLittleGameCondition type = BallonLittleGameCondition.RequireSuccessCount;
    public FsmInt? missCount;
    public FsmInt? result;
    public BallonModelList? _list;
    public RectTransform? heartRoot;
    public RectTransform? heartRootItem;
    /// <summary>
    /// When false, OnEnter leaves the action unfinished after its work; an unresolved target
    /// finishes it regardless.
    /// </summary>
    public bool callFinished = true;

    public override void Reset() => gameObject = null;

    public override void OnEnter()
    {
        var target = gameObject?.Resolve(Fsm);
        if (target == null)
        {
            Finish();
            return;
        }
        _list = target.GetComponent<BallonModelList>();
        Work();
        if (callFinished) Finish();
    }

    void Work()
    {
        if (_list == null) return;
        // Without a manager the list is empty, so no index counts as known.
        var catalogue = GameManager.gm != null ? GameManager.gm.ballonJsons : [];
        int index = _list._selectIndex;
        bool known = index >= 0 && index < catalogue.Count;
        switch (type)
        {
            case BallonLittleGameCondition.RequireSuccessCount:
                if (known) Output((int)catalogue[index].RequireSuccessCount);
                break;
            case BallonLittleGameCondition.FailedCount:
                if (!known) break;
                Output((int)catalogue[index].FailedCount);
                // Output must run first, since the allowance is read back from result. With 3
                // allowed and 1 missed the index is 2, the third heart; with 0 missed it is 3,
                // past a row of three, and MarkLost ignores it.
                MarkLost((result?.Value ?? 0) - (missCount?.Value ?? 0));
                break;
            case BallonLittleGameCondition.InitFailed:
                // the row shows the misses allowed, with or without a variable to hold them
                int allowed = known ? (int)catalogue[index].FailedCount : 3;
                Output(allowed);
                BuildHearts(allowed);
                break;
        }
    }

    void Output(int value)
    {
        if (result != null) result.Value = value;
    }

    /// <summary>Hearts are lost from the end of the row: heart <paramref name="at"/> is drawn as lost.</summary>
    void MarkLost(int at)
    {
        if (heartRoot == null || at < 0 || at >= heartRoot.Transform.ChildCount) return;
        var heart = heartRoot.Transform.GetChild(at).GameObject.GetComponent<BaseVertexDataController>();
        if (heart != null) heart.uv1y = 1;
    }

    void BuildHearts(int count)
    {
        if (heartRoot == null || heartRootItem == null) return;
        CleanChildren(heartRoot, heartRootItem);
        var template = heartRootItem.GameObject.GetComponent<BaseVertexDataController>();
        // The template is itself the first heart, so a loss marked at index 0 must be cleared
        // before the row is reused.
        if (template != null) template.uv1y = 0;
        for (int i = 0; i < count; i++)
        {
            // A count of 0 never gets here, so the template stays hidden.
            if (i == 0) heartRootItem.GameObject.SetActive(true);
            else VeltoObject.Instantiate(heartRootItem.GameObject, heartRoot.Transform);
        }
    }

    /// <summary>Keeps only <paramref name="rootItem"/> under <paramref name="root"/>, as its first child, hidden.</summary>
    public void CleanChildren(RectTransform root, RectTransform rootItem)
    {
        rootItem.Transform.SetParent(root.Transform, false);
        rootItem.Transform.SetAsFirstSibling();
        // The loop ends only because each destroyed child leaves the count at once.
        while (root.Transform.ChildCount > 1)
            VeltoObject.DestroyImmediate(root.Transform.GetChild(1).GameObject);
        rootItem.GameObject.SetActive(false);
    }
}
