using System.Collections;
using System.Globalization;
using Rondel;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.Timing;
using Vantora.Engine.UI;

namespace Vantora.Foundation;

/// <summary>
/// The download overlay of one lobby game tile: a press asks how much of the game's content is missing, downloads
/// it over the tile with a bar and a percentage, or, when nothing is missing, opens the game behind the loading
/// window. The tile's pieces are found by position when it is enabled.
/// </summary>
public sealed class LoaderScript : Component
{
    /// <summary>Alpha (of 255) of the tile's images while its content downloads.</summary>
    public const float DimmedAlpha = 180f;

    public SceneObject? Panel;
    public Image? slider;
    public TextLabel? text;
    public List<Image> AllImages = new();

    /// <summary>Seconds a check or download may go without any progress before the tile gives it up.</summary>
    public float idleTimeout = 120f;

    Routine? _check;
    CancellationTokenSource? _query;
    double _lastProgressAt;
    float _lastShare = -1f;

    /// <summary>Whether a press is being handled: its size check, its download or the opening of its scene.</summary>
    public bool IsBusy => _check is { IsDone: false };

    /// <summary>The scene address a key opens: four group keys name their game's scene, any other key is an address itself.</summary>
    public static string SceneAddressOf(string key) => key switch
    {
        "point" => "PointTable.scene",
        "pool" => "Join_Table(Pool).scene",
        "deal" => "Join_Table(Deal).scene",
        "teenpatti" => "TeenPatti_GamePlay.scene",
        _ => key,
    };

    /// <summary>The whole-number percentage of a share, halves going to the even neighbour (0.125 shows 12, 0.375 shows 38).</summary>
    public static int PercentOf(float share) => (int)MathF.Round(share * 100f, MidpointRounding.ToEven);

    protected override void OnEnable()
    {
        Panel = null;
        slider = null;
        text = null;
        AllImages = new List<Image>();
        if (Object.ChildCount == 0) return;
        Panel = Object.ChildCount >= 3 ? Object.GetChild(2) : Object.GetChild(0);
        if (Panel.ChildCount >= 2) slider = Panel.GetChild(1).GetComponent<Image>();
        if (Panel.ChildCount >= 3) text = Panel.GetChild(2).GetComponent<TextLabel>();
        foreach (var child in Object.GetChild(0).Children)
            if (child.GetComponent<Image>() is { } image) AllImages.Add(image);
    }

    protected override void OnDisable()
    {
        // The routine stops with the tile; a download already running finishes into the cache on its own.
        if (!IsBusy) return;
        _check!.Stop();
        _check = null;
        _query?.Cancel();
        Panel?.SetActive(false);
        SetTransparency(255f);
    }

    // --- the press ---------------------------------------------------------------------------------

    /// <summary>Checks the key's content: downloads what is missing, or opens the key's scene when nothing is.</summary>
    public void CheckAndDownload(string scenename)
    {
        // One press at a time per tile: a second tap while the first is handled would race it over the same panel.
        if (IsBusy)
        {
            Log.Debug("CheckAndDownload ignored, the tile is busy -- " + scenename);
            return;
        }
        Log.Debug("CheckAndDownload Download Scene -- " + scenename);
        _check = StartRoutine(Check(scenename));
    }

    public void loaddynamicscenebyname(string scenename)
    {
        if (SceneLoader.Instance is { } navigator) navigator.LoadDynamicScene(scenename, false);
        else Log.Error("No scene navigator to open " + scenename);
    }

    /// <summary>Sets the alpha of the tile's images (0 to 255, clamped), leaving their colours as they are.</summary>
    public void SetTransparency(float alphaValue)
    {
        var alpha = Math.Clamp(alphaValue, 0f, 255f) / 255f;
        foreach (var image in AllImages)
            if (image is { IsDestroyed: false }) image.Color = image.Color.WithAlpha(alpha);
    }

    IEnumerator Check(string key)
    {
        var size = new Answer<long>();
        yield return Ask(c => SceneLoader.Content.GetDownloadSizeAsync(key, c), size);
        if (!size.Ok)
        {
            Log.Error("Failed to get download size.");
            if (size.Problem is { } why) Log.Warning(why);
            Restore();
            yield break;
        }

        if (size.Value >= 1)
        {
            Log.Debug(string.Format(CultureInfo.InvariantCulture, "Group {0} needs to be downloaded. Size: {1} bytes.", key, size.Value));
            var done = new Answer<bool>();
            yield return Download(key, done);
            if (done.Value) CommonUtil.ShowToast("Download Successfully...");
            Restore();
            yield break;
        }

        Log.Debug("Group " + key + " is already downloaded.");
        if (slider is not null) Restore();
        var address = SceneAddressOf(key);
        if (address == key) Log.Debug("Name of Load Scene:" + key);
        if (SceneLoader.Instance is not { } navigator)
        {
            Log.Error("No scene navigator to open " + address);
            yield break;
        }
        navigator.LoadDynamicScene(address, false);
        // Still busy while the loading run goes, so a second tap cannot queue the same scene again.
        while (navigator is { IsDestroyed: false, loading: true }) yield return null;
    }

    IEnumerator Download(string key, Answer<bool> succeeded)
    {
        Panel?.SetActive(true);
        SetTransparency(DimmedAlpha);

        var size = new Answer<long>();
        yield return Ask(c => SceneLoader.Content.GetDownloadSizeAsync(key, c), size);
        if (!size.Ok)
        {
            Log.Error("Failed to get download size.");
            if (size.Problem is { } why) Log.Warning(why);
            yield break;
        }
        if (size.Value < 1)
        {
            Log.Debug(key + " is already downloaded.");
            Restore();
            yield break;
        }

        Log.Debug("Downloading " + key + "...");
        ContentDownload download;
        try
        {
            download = SceneLoader.Content.DownloadDependenciesAsync(key);
        }
        catch (Exception ex)
        {
            // A download that cannot start is a failed one.
            Log.Error("Failed to download group: " + key, ex);
            yield break;
        }
        Touch();
        while (!download.IsDone)
        {
            UpdateProgress(download.PercentComplete);
            if (Stalled())
            {
                Log.Warning($"No download progress for {idleTimeout:0} s; giving up on group {key}.");
                download.Cancel();
                break;
            }
            yield return null;
        }

        if (download.IsDone && download.Succeeded)
        {
            Log.Debug("Successfully downloaded group: " + key);
            download.Release();
            succeeded.Value = true;
        }
        else
        {
            Log.Error("Failed to download group: " + key);
            if (download.Error is { } why) Log.Warning(why);
        }
    }

    /// <summary>Shows a download share over the tile: the bar, and the percentage in white.</summary>
    public void UpdateProgress(float p)
    {
        if (p != _lastShare)
        {
            _lastShare = p;
            Touch();
        }
        if (text is not null) text.Color = Color.White;
        Panel?.SetActive(true);
        var percent = PercentOf(p);
        if (slider is not null) slider.FillAmount = p;
        Log.Debug("Percent %:" + percent + "Progress %:" + p.ToString(CultureInfo.InvariantCulture));
        if (text is not null) text.Text = "Downloading.. " + percent + "%";
    }

    /// <summary>Between presses the panel is hidden and the images are at full alpha.</summary>
    void Restore()
    {
        Panel?.SetActive(false);
        SetTransparency(255f);
    }

    // --- waiting with an idle limit --------------------------------------------------------------------

    sealed class Answer<T>
    {
        public bool Ok;
        public T Value = default!;
        public string? Problem;
    }

    static double Now => Runtime.Current.Clock.UnscaledTime;

    void Touch() => _lastProgressAt = Now;

    bool Stalled() => Now - _lastProgressAt >= idleTimeout;

    /// <summary>Waits for a content answer; one that stays out for the idle limit is cancelled and counts as failed.</summary>
    IEnumerator Ask<T>(Func<CancellationToken, Task<T>> ask, Answer<T> answer)
    {
        using var cancel = new CancellationTokenSource();
        _query = cancel;
        Touch();
        Task<T> task;
        try
        {
            task = ask(cancel.Token);
        }
        catch (Exception ex)
        {
            answer.Problem = ex.Message;
            _query = null;
            yield break;
        }
        while (!task.IsCompleted)
        {
            if (Stalled())
            {
                cancel.Cancel();
                answer.Problem = $"No answer for {idleTimeout:0} s.";
                _query = null;
                yield break;
            }
            yield return null;
        }
        _query = null;
        Touch();
        if (task.IsCompletedSuccessfully)
        {
            answer.Ok = true;
            answer.Value = task.Result;
        }
        else answer.Problem = task.Exception?.GetBaseException().Message ?? "cancelled";
    }
}
