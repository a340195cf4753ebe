using System.Globalization;
using System.Security.Cryptography;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Platform;

namespace Vantora.Foundation;

/// <summary>
/// The app's self-update: it reads the version file of the public web site at start, every 600 s while no overlay
/// shows and when the app regains the focus after more than 60 s; a newer live version puts a blocking overlay over
/// every scene, which downloads the package into the installer's update folder and hands it on, and after a second
/// failure opens the package link in the browser.
/// </summary>
/// <remarks>
/// Settings: the version file is <c>Website</c> + "app-version.json"; <see cref="PlatformSetting"/> ("UpdatePlatform",
/// "android" unless set) names the entry of the file this build follows; the running build's version is
/// <c>AppVersion</c>; <c>UpdateFolder</c> moves the desktop's update folder (see <see cref="com.vantora.update.ApkProvider"/>).
/// </remarks>
public sealed partial class AppUpdateChecker : Component
{
    /// <summary>The setting that names the version file's entry this build follows: "android" (default), "web" or "ios".</summary>
    public const string PlatformSetting = "UpdatePlatform";
    public const string DefaultPlatform = "android";
    public const float RecheckSeconds = 600f;
    /// <summary>Coming back to the app re-checks only after this long, so that a quick glance elsewhere costs nothing.</summary>
    public const float FocusRecheckSeconds = 60f;
    public static readonly TimeSpan VersionTimeout = TimeSpan.FromSeconds(15);
    /// <summary>The version file is a few lines; a larger body is not one.</summary>
    const int MaxVersionFileBytes = 64 * 1024;

    public static AppUpdateChecker? instance;

    /// <summary>The installer calls go here; the platform's bridge unless replaced (tests wrap it).</summary>
    public static IPackageInstaller Installer { get; set; } = new ApkProviderInstaller();

    static AppUpdateChecker() => Runtime.RegisterStaticReset(() =>
    {
        instance = null;
        Installer = new ApkProviderInstaller();
    });

    public string VersionUrl = "";
    /// <summary>The version file's entry this build follows.</summary>
    public string Platform = DefaultPlatform;
    public PlatformVersion? target;
    public bool checking;
    /// <summary>Unscaled seconds since start when the last check began; far in the past so the first check is due.</summary>
    public float lastCheck = -9999f;
    public string apkPath = "";
    public bool downloading;
    public bool waitingForInstallPermission;
    public int failures;

    PackageDownload? _download;

    /// <summary>The phone's current activity for the installer bridge; the desktop has none.</summary>
    static object? Activity => null;

    /// <summary>The running build's version.</summary>
    public static string BuildVersion => Configuration.Settings.AppVersion;

    public bool IsShowing => overlay is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>Creates the persistent checker once; later calls find it and do nothing.</summary>
    public static void Boot()
    {
        if (instance is { IsDestroyed: false }) return;
        var o = new SceneObject("AppUpdateChecker");
        SceneObject.KeepAcrossLoads(o);
        o.AddComponent<AppUpdateChecker>();
    }

    protected override void Awake()
    {
        if (!Persistent.Claim(ref instance, this)) return;
        VersionUrl = Configuration.Website + "app-version.json";
        Platform = ReadPlatform();
        Runtime.Current.FocusChanged += OnFocusChanged;
        Runtime.Current.Quitting += CancelDownload;
    }

    static string ReadPlatform()
    {
        var text = Configuration.Settings.Raw[PlatformSetting]?.Trim().ToLowerInvariant();
        if (string.IsNullOrEmpty(text)) return DefaultPlatform;
        if (text is "android" or "web" or "ios") return text;
        Log.Warning($"[AppUpdate] {PlatformSetting} '{text}' is not android, web or ios; following android.");
        return DefaultPlatform;
    }

    protected override void Start() => CheckVersion();

    protected override void Update()
    {
        if (_download is { } download && statusText is not null) statusText.Text = DownloadStatus(download.Received, download.Total);
        if (!IsShowing)
        {
            if (Time.UnscaledTimeSinceStart - lastCheck > RecheckSeconds) CheckVersion();
            return;
        }
        // The overlay takes every input: a field focused underneath would still take typing.
        if (Runtime.Current.Keyboard.Focus is not null) Runtime.Current.Keyboard.Focus = null;
    }

    protected override void OnDestroy()
    {
        Runtime.Current.FocusChanged -= OnFocusChanged;
        Runtime.Current.Quitting -= CancelDownload;
        CancelDownload();
        if (instance == this) instance = null;
    }

    void CancelDownload() => _download?.Cancel();

    void OnFocusChanged(bool focused)
    {
        if (!focused || IsDestroyed) return;
        if (waitingForInstallPermission && CanInstall())
        {
            waitingForInstallPermission = false;
            InstallStep();
            return;
        }
        if (Time.UnscaledTimeSinceStart - lastCheck > FocusRecheckSeconds) CheckVersion();
    }

    // --- version check -----------------------------------------------------------------------------

    /// <summary>Fetches the version file unless a check is in flight, and shows or hides the overlay by its answer.</summary>
    public void CheckVersion()
    {
        if (checking) return;
        checking = true;
        lastCheck = Time.UnscaledTimeSinceStart;
        RunCheck();
    }

    async void RunCheck()
    {
        string? body;
        try
        {
            body = await FetchVersionFile(VersionUrl);
        }
        finally
        {
            checking = false;
        }
        if (IsDestroyed || body is null || !LenientJson.TryDeserialize<VersionFile>(body, out var file)) return;
        var live = file.Entry(Platform);
        if (live is null || string.IsNullOrEmpty(live.version)) return;

        var build = BuildVersion;
        var needed = CompareVersions(live.version, build) > 0;
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "[AppUpdate] this build {0}, live {1}, update needed: {2}", build, live.version, needed));
        if (needed)
        {
            if (IsShowing && target?.version == live.version) return;
            // A running download finishes with the entry it began with; the next check offers the newer one.
            if (downloading) return;
            target = live;
            ShowOverlay();
        }
        else if (overlay is not null && target is not null && !downloading)
        {
            overlay.SetActive(false);
        }
    }

    /// <summary>The body of a 2xx answer, or null for anything else; a plain GET without the API key, 15 s at most.</summary>
    static async Task<string?> FetchVersionFile(string url)
    {
        using var timeout = new CancellationTokenSource(VersionTimeout);
        try
        {
            // The time in the query keeps every cache on the way from answering.
            var address = url + "?t=" + DateTime.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture);
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            using var response = await AppHttp.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode || response.Content.Headers.ContentLength > MaxVersionFileBytes) return null;
            await using var input = await response.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
            using var bytes = new MemoryStream();
            var buffer = new byte[8192];
            int n;
            while ((n = await input.ReadAsync(buffer, timeout.Token).ConfigureAwait(false)) > 0)
            {
                if (bytes.Length + n > MaxVersionFileBytes) return null;
                bytes.Write(buffer, 0, n);
            }
            return System.Text.Encoding.UTF8.GetString(bytes.GetBuffer(), 0, (int)bytes.Length);
        }
        catch (Exception ex) when (ex is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException or UriFormatException)
        {
            // Nothing is shown; the next scheduled check tries again.
            return null;
        }
    }

    void ShowOverlay()
    {
        BuildOverlay();
        overlay!.SetActive(true);
        messageText!.Text = "A new version (" + target!.version + ") of Vantora is available.\nPlease update to continue playing.";
        buttonText!.Text = "UPDATE NOW";
        statusText!.Text = "Your version: " + BuildVersion;
        button!.Interactable = true;
        laterButton!.SetActive(!target.force);
        Runtime.Current.Keyboard.Focus = null;
    }

    // --- download ----------------------------------------------------------------------------------

    /// <summary>"UPDATE NOW": downloads the package, or goes straight to the installer when it is already here.</summary>
    public void OnUpdatePressed()
    {
        if (downloading) return;
        if (string.IsNullOrEmpty(apkPath) || !File.Exists(apkPath)) StartDownload();
        else InstallStep();
    }

    void StartDownload()
    {
        if (target is null || string.IsNullOrEmpty(target.url)) return;
        if (SafeAddress(target.url) is not { } url)
        {
            Fail("Download failed (address refused).");
            return;
        }
        downloading = true;
        button!.Interactable = false;
        buttonText!.Text = "DOWNLOADING";

        string finalPath;
        try
        {
            var folder = Installer.updateDir(Activity);
            if (string.IsNullOrWhiteSpace(folder) || !Path.IsPathFullyQualified(folder)) throw new IOException("no update folder");
            ClearOldPackages(folder);
            finalPath = PackagePath(folder, target.version);
        }
        catch (Exception ex)
        {
            // Without a folder nothing can be saved; the overlay must not be left on "DOWNLOADING".
            Fail("Could not save the update (" + ex.Message + ").");
            return;
        }
        var partialPath = finalPath + PartialExtension;
        var download = PackageDownload.Start(PackageAddress(url, target.version), partialPath);
        _download = download;
        FinishDownload(download, finalPath, partialPath);
    }

    /// <summary>Deletes our earlier packages and unfinished downloads; the first one that resists ends the clearing.</summary>
    static void ClearOldPackages(string folder)
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, PackagePrefix + "*"))
                if (IsPackageFile(Path.GetFileName(file))) File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The download goes on; its own file name is written afresh.
        }
    }

    async void FinishDownload(PackageDownload download, string finalPath, string partialPath)
    {
        var outcome = await download.Completion;
        if (IsDestroyed || _download != download) return;
        _download = null;
        downloading = false;
        if (!outcome.Succeeded)
        {
            Fail(outcome.FileProblem ? "Could not save the update (" + outcome.Reason + ")." : "Download failed (" + outcome.Reason + ").");
            return;
        }
        try
        {
            if (File.Exists(finalPath)) File.Delete(finalPath);
            File.Move(partialPath, finalPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(partialPath);
            Fail("Could not save the update (" + ex.Message + ").");
            return;
        }
        apkPath = finalPath;
        InstallStep();
    }

    // --- install -----------------------------------------------------------------------------------

    bool CanInstall()
    {
        try
        {
            return Installer.canInstall(Activity);
        }
        catch (Exception ex)
        {
            // A failing question counts as "allowed", so that the installer is at least tried.
            Log.Warning("[AppUpdate] canInstall: " + ex.Message);
            return true;
        }
    }

    void InstallStep()
    {
        button!.Interactable = true;
        buttonText!.Text = "INSTALL";
        if (!CanInstall())
        {
            waitingForInstallPermission = true;
            statusText!.Text = "Allow \"Install unknown apps\" for Vantora, then come back here.";
            try
            {
                Installer.openInstallPermissionSettings(Activity);
            }
            catch (Exception ex)
            {
                Log.Warning("[AppUpdate] settings: " + ex.Message);
            }
            return;
        }

        string answer;
        if (DigestProblem(apkPath, target?.sha256) is { } problem)
        {
            answer = problem;
            // A package that is not the published one is never offered again.
            TryDelete(apkPath);
        }
        else
        {
            try
            {
                answer = Installer.install(Activity, apkPath);
            }
            catch (Exception ex)
            {
                answer = ex.Message;
            }
        }
        Log.Debug("[AppUpdate] install: " + answer);
        if (answer == "ok") statusText!.Text = "Tap \"Install\" on the next screen. If you closed it, tap INSTALL again.";
        else Fail("Could not open the installer (" + answer + ").");
    }

    /// <summary>Null when no digest is published or the file matches it; otherwise why the package is refused.</summary>
    static string? DigestProblem(string path, string? expected)
    {
        if (string.IsNullOrWhiteSpace(expected)) return null;
        try
        {
            using var file = File.OpenRead(path);
            var actual = Convert.ToHexStringLower(SHA256.HashData(file));
            return string.Equals(actual, expected.Trim(), StringComparison.OrdinalIgnoreCase) ? null : "checksum mismatch";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ex.Message;
        }
    }

    // --- failure -----------------------------------------------------------------------------------

    /// <summary>Reports a failed attempt; from the second one on, the browser takes over when the link is acceptable.</summary>
    void Fail(string message)
    {
        downloading = false;
        failures++;
        if (button is not null) button.Interactable = true;
        Log.Warning("[AppUpdate] " + message);
        var link = target?.url;
        string status;
        if (failures < 2 || string.IsNullOrEmpty(link))
        {
            status = message + " Tap UPDATE NOW to try again.";
        }
        else if (SafeAddress(link) is not { } address)
        {
            Log.Warning("[AppUpdate] the download address is not opened in the browser: only https addresses are.");
            status = message + " Tap UPDATE NOW to try again.";
        }
        else
        {
            status = message + " Opening the download in your browser...";
            SystemBrowser.Open(address.AbsoluteUri);
        }
        if (statusText is not null) statusText.Text = status;
        if (buttonText is not null) buttonText.Text = "UPDATE NOW";
        apkPath = "";
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
