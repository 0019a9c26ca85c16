/// <summary>Backend addresses and the map key, loaded from the built-in resource "GASConfig".</summary>
[Serializable]
public class GASConfig
{
    public string handBookUrl = "";
    public string treasureChestUrl = "";
    public string googleMapApiKey = "";
    public string tokenUrl = "";
    public string collectedUrl = "";
    public string collectUrl = "";
    public string mergeUrl = "";
}
