using TextCopy;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;

namespace Vantora.Platform.Device;

/// <summary>Reads and writes the clipboard's text. Tests put a fake in <see cref="DeviceClipboard.Current"/>.</summary>
public interface IClipboard
{
    Task<string?> GetTextAsync(CancellationToken cancellation);

    /// <summary>Puts text on the clipboard; a clipboard that cannot be written says so by failing.</summary>
    Task SetTextAsync(string text, CancellationToken cancellation) => throw new NotSupportedException("This clipboard cannot be written.");
}

/// <summary>The desktop's clipboard (on Linux TextCopy runs xsel, so a read can take a moment or fail).</summary>
public sealed class SystemClipboard : IClipboard
{
    public static readonly SystemClipboard Instance = new();

    public Task<string?> GetTextAsync(CancellationToken cancellation) => ClipboardService.GetTextAsync(cancellation);

    public Task SetTextAsync(string text, CancellationToken cancellation) => ClipboardService.SetTextAsync(text, cancellation);
}

/// <summary>Clipboard reads that never fail and never hold up a frame.</summary>
public static class DeviceClipboard
{
    /// <summary>A clipboard that has not answered by then counts as empty.</summary>
    public static readonly TimeSpan ReadTimeout = TimeSpan.FromSeconds(3);

    static IClipboard _current = SystemClipboard.Instance;

    static DeviceClipboard() => Runtime.RegisterStaticReset(() => _current = SystemClipboard.Instance);

    public static IClipboard Current
    {
        get => _current;
        set => _current = value ?? SystemClipboard.Instance;
    }

    /// <summary>
    /// The clipboard's text, read on a pool thread; any failure or a time-out gives "". Awaited on the main thread,
    /// the caller continues there. Only the failure's kind is logged, never what the clipboard holds.
    /// </summary>
    /// <summary>Writes the text on a pool thread; answers whether it got there (any failure or a time-out: false).</summary>
    public static async Task<bool> WriteTextAsync(string text, IClipboard? clipboard = null)
    {
        var target = clipboard ?? _current;
        using var timeout = new CancellationTokenSource(ReadTimeout);
        try
        {
            await Task.Run(() => target.SetTextAsync(text, timeout.Token), timeout.Token).WaitAsync(ReadTimeout);
            return true;
        }
        catch (Exception ex)
        {
            Log.Debug("The clipboard could not be written (" + ex.GetType().Name + ")");
            return false;
        }
    }

    public static async Task<string> ReadTextAsync(IClipboard? clipboard = null)
    {
        var source = clipboard ?? _current;
        using var timeout = new CancellationTokenSource(ReadTimeout);
        try
        {
            var text = await Task.Run(() => source.GetTextAsync(timeout.Token), timeout.Token).WaitAsync(ReadTimeout);
            return text ?? "";
        }
        catch (Exception ex)
        {
            Log.Debug("The clipboard could not be read (" + ex.GetType().Name + "); taking it as empty");
            return "";
        }
    }
}
