using System.Diagnostics;

namespace Vantora.Engine.MonoGame;

/// <summary>The TrueType files the app draws text with.</summary>
public sealed record FontFiles(string Regular, string? Bold);

/// <summary>
/// Finds a TrueType font on the machine: the FontPath setting when given, else what fontconfig matches for the
/// families we design with, else the usual install paths. The repo ships no font files.
/// </summary>
public static class FontLocator
{
    public const string SettingName = "FontPath";
    public const string FontPackage = "fonts-dejavu-core";

    static readonly string[] Families = ["DejaVu Sans", "Noto Sans"];

    static readonly string[] KnownRegular =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
    ];

    static readonly string[] KnownBold =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
    ];

    /// <summary>Finds the fonts or throws a <see cref="HostStartException"/> that says how to fix it.</summary>
    public static FontFiles Locate(string? fontPath = null)
    {
        if (!string.IsNullOrWhiteSpace(fontPath))
        {
            if (!File.Exists(fontPath))
                throw new HostStartException($"The font file set in {SettingName} does not exist: {fontPath}");
            return new FontFiles(Path.GetFullPath(fontPath), null);
        }

        var regular = Families.Select(f => Match(f)).FirstOrDefault(p => p is not null)
                      ?? KnownRegular.FirstOrDefault(File.Exists);
        if (regular is null)
            throw new HostStartException(
                $"No TrueType font was found. Install the {FontPackage} package or set {SettingName} to a .ttf file.");

        var bold = Match("DejaVu Sans:bold") ?? KnownBold.FirstOrDefault(File.Exists);
        // fontconfig answers a missing bold face with the regular one; that is no bold face.
        if (bold is not null && string.Equals(Path.GetFullPath(bold), Path.GetFullPath(regular), StringComparison.Ordinal)) bold = null;
        return new FontFiles(regular, bold);
    }

    /// <summary>The file fontconfig picks for a pattern, if fontconfig is installed and picks a usable file.</summary>
    static string? Match(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(5000)) { process.Kill(); return null; }
            if (process.ExitCode != 0 || output.Length == 0) return null;
            // stb_truetype reads TrueType and OpenType files; fontconfig may also answer with bitmap or Type 1 fonts.
            var ext = Path.GetExtension(output).ToLowerInvariant();
            return ext is ".ttf" or ".otf" && File.Exists(output) ? output : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
