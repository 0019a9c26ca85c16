using Velto;

namespace Brisvale.Testing;

/// <summary>Asks the platform to quit once, however often it is asked (a second back press while closing).</summary>
public class ExitHandler : Behaviour
{
    [SerializeField] public bool _isUnloading;

    public void TryToExit()
    {
        if (_isUnloading) return;
        Application.Quit();
        _isUnloading = true;
    }
}
