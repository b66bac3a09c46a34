using System.Runtime.CompilerServices;
using Ridevale.Platform;

namespace Ridevale.Game.Services;

/// <summary>
/// Runs the services' dependency check once and remembers its answer. On the desktop the configuration
/// and analytics services need no platform component, so the check always finds them available.
/// </summary>
public sealed class CloudServicesManager
{
    private static readonly ConditionalWeakTable<Application, CloudServicesManager> instances = new();

    public bool IsInitSuccessful { get; private set; }

    public static CloudServicesManager GetInstance()
    {
        var app = Application.Current ?? throw new InvalidOperationException("No application is running.");
        return instances.GetValue(app, static _ => new CloudServicesManager());
    }

    public void CheckAndFixDependenciesAsync(Action? OnSuccess, Action? OnFail)
    {
        IsInitSuccessful = true;
        OnSuccess?.Invoke();
    }
}
