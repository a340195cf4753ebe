using System.Globalization;
using Microsoft.Extensions.Configuration;
using Vantora;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.MonoGame;
using Vantora.Engine.Storage;
using Vantora.Foundation;
using Vantora.Platform.Device;

// Options of the window itself; everything else is an app setting.
//   --scene NAME          open this scene instead of the first one
//   --screenshot FILE     render offscreen, save FILE (PNG) after --frames N frames (default 1), and exit
//   --size WxH            window or screenshot size (720x1280 for the portrait layout)
//   --register-scheme     register the vantora: link scheme with the desktop, then exit
//   vantora://...?ref=CODE   a referral link, handed to the running client when there is one

if (args.Contains(SchemeRegistration.CommandLineSwitch))
    return SchemeRegistration.RunCommand();

// Every setting is checked first: a bad one stops the start with its message whether or not a client runs.
AppSettings settings;
try
{
    settings = AppSettings.Load(args);
}
catch (SettingsException ex)
{
    Console.Error.WriteLine(ex.Message);
    return 2;
}

Log.Configure(Log.CreateConsoleFactory(settings.LogLevel), settings.LogLevel);
var raw = settings.Raw;

if (!TryReadSize(raw, out var width, out var height, out var sizeError))
{
    Console.Error.WriteLine(sizeError);
    return 2;
}
var frames = 1;
if (raw["frames"] is { Length: > 0 } framesText && (!int.TryParse(framesText, CultureInfo.InvariantCulture, out frames) || frames < 1))
{
    Console.Error.WriteLine($"--frames must be a positive whole number, not '{framesText}'.");
    return 2;
}
try
{
    VantoraApp.CheckScene(Runtime.Current, raw["scene"]);
}
catch (SettingsException ex)
{
    Console.Error.WriteLine(ex.Message);
    return 2;
}
// Relative paths mean the folder the command was started in, whatever the app does with its working folder later.
var screenshot = string.IsNullOrWhiteSpace(raw["screenshot"]) ? null : Path.GetFullPath(raw["screenshot"]!);
var preferencesFolder = Path.GetFullPath(settings.PreferencesFolder ?? PreferenceStore.DefaultFolder());

// One client per preferences folder: a second launch hands its link (if any) to the running one and exits, before
// any window. A screenshot run renders offscreen on its own and takes no part in this.
var launchLink = DeepLinks.FromArgs(args);
using var linkHandOver = screenshot is not null ? null : LinkHandOver.ClaimFor(preferencesFolder, launchLink);
if (linkHandOver is { HandedOver: true }) return 0;
DeepLinks.LaunchUrl = launchLink;

try
{
    Preferences.Open(preferencesFolder);
}
catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"The preferences folder cannot be used ({ex.Message}). Set PreferencesFolder to a writable folder.");
    return 2;
}

var options = new HostOptions
{
    Width = width,
    Height = height,
    FontPath = settings.FontPath,
    ScreenshotPath = screenshot,
    ScreenshotFrames = frames,
    Setup = runtime =>
    {
        try
        {
            VantoraApp.Start(runtime, settings, raw["scene"]);
        }
        catch (SettingsException ex)
        {
            throw new HostStartException(ex.Message, ex, exitCode: 2, standsAlone: true);
        }
    },
};

try
{
    return DesktopRunner.Run(options);
}
finally
{
    Preferences.Close();
}

static bool TryReadSize(IConfiguration raw, out int width, out int height, out string error)
{
    (width, height, error) = (1280, 720, "");
    var text = raw["size"];
    if (string.IsNullOrWhiteSpace(text)) return true;
    var parts = text.ToLowerInvariant().Split('x');
    if (parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w is >= 64 and <= 8192 && h is >= 64 and <= 8192)
    {
        (width, height) = (w, h);
        return true;
    }
    error = $"--size must look like 1280x720, not '{text}'.";
    return false;
}
