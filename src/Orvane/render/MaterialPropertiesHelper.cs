using System.Numerics;
using Velto;
using Velto.UI;

/// <summary>Pushes up to eight named colour, vector or float values into its UI graphic's material every frame.</summary>
public class MaterialPropertiesHelper : Behaviour
{
    public enum PropType { Color = 0, Vector = 1, Float = 2, Range = 3, Texture = 4 }

    [Serializable]
    public struct ProperiesInfo
    {
        public string propertyName;
        public PropType _type;
        public Color colorValue;
        public float floatValue;
        public Vector4 vectorValue;
    }

    public const int MAX_PROPERTIES = 8;

    public Graphic? graphic;
    /// <summary>How many of the slots are applied, in order (at most 8).</summary>
    public int setPropertyCount = 4;
    public ProperiesInfo properiesInfo_1, properiesInfo_2, properiesInfo_3, properiesInfo_4,
        properiesInfo_5, properiesInfo_6, properiesInfo_7, properiesInfo_8;
    public ProperiesInfo[] properiesInfos = new ProperiesInfo[MAX_PROPERTIES];

    protected override void OnEnable() => graphic = GameObject.GetComponent<Graphic>();

    protected override void Update() => Apply();

    /// <summary>
    /// One frame's work. Only a material of the graphic's own is written (one shared with other graphics changes
    /// for all of them); a graphic drawing with the default UI material has none, and nothing is written.
    /// </summary>
    public void Apply()
    {
        if (graphic is null) return;
        properiesInfos[0] = properiesInfo_1; properiesInfos[1] = properiesInfo_2; properiesInfos[2] = properiesInfo_3;
        properiesInfos[3] = properiesInfo_4; properiesInfos[4] = properiesInfo_5; properiesInfos[5] = properiesInfo_6;
        properiesInfos[6] = properiesInfo_7; properiesInfos[7] = properiesInfo_8;
        if (graphic.Material is not { } material) return;
        int count = Math.Clamp(setPropertyCount, 0, MAX_PROPERTIES);
        for (int i = 0; i < count; i++)
        {
            var p = properiesInfos[i];
            if (string.IsNullOrEmpty(p.propertyName)) continue;
            switch (p._type)
            {
                case PropType.Color: material.SetColor(p.propertyName, p.colorValue); break;
                case PropType.Vector: material.SetVector(p.propertyName, p.vectorValue); break;
                case PropType.Float or PropType.Range: material.SetFloat(p.propertyName, p.floatValue); break;
            }
        }
    }

    /// <summary>Slot 1 to 8 by number (scenes built in code fill them this way).</summary>
    public ref ProperiesInfo Slot(int number)
    {
        switch (number)
        {
            case 1: return ref properiesInfo_1;
            case 2: return ref properiesInfo_2;
            case 3: return ref properiesInfo_3;
            case 4: return ref properiesInfo_4;
            case 5: return ref properiesInfo_5;
            case 6: return ref properiesInfo_6;
            case 7: return ref properiesInfo_7;
            case 8: return ref properiesInfo_8;
            default: throw new ArgumentOutOfRangeException(nameof(number), number, "Slots are numbered 1 to 8.");
        }
    }
}
