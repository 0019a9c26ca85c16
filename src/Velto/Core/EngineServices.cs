namespace Velto;

public sealed partial class Engine
{
    private void CreateServices(EngineOptions options)
    {
    }

    private void ShutdownServices()
    {
    }
}
