using com.vantora.update;

namespace Vantora.Foundation;

/// <summary>What the self-update asks of the platform's package installer; each call gets the current activity.</summary>
public interface IPackageInstaller
{
    /// <summary>Whether this app may install packages now.</summary>
    bool canInstall(object? activity);
    /// <summary>Hands the package over: "ok" when that worked, otherwise an error text.</summary>
    string install(object? activity, string path);
    /// <summary>Opens the screen where the player allows installs from outside a store.</summary>
    void openInstallPermissionSettings(object? activity);
    /// <summary>The folder the package is downloaded to.</summary>
    string updateDir(object? activity);
}

/// <summary>The installer bridge class <see cref="ApkProvider"/>.</summary>
public sealed class ApkProviderInstaller : IPackageInstaller
{
    public bool canInstall(object? activity) => ApkProvider.canInstall(activity);
    public string install(object? activity, string path) => ApkProvider.install(activity, path);
    public void openInstallPermissionSettings(object? activity) => ApkProvider.openInstallPermissionSettings(activity);
    public string updateDir(object? activity) => ApkProvider.updateDir(activity);
}
