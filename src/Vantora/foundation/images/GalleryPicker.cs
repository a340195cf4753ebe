/*
 * Asks the player for one picture file and returns its path, or null when none was chosen.
 * DesktopGalleryPicker looks for a desktop dialog program on Linux and runs it as a child process;
 * with none found it opens InWindowChooser. That chooser redraws itself for each folder the player
 * enters and hands one TaskCompletionSource along, so the caller awaits a single task until a file
 * or Cancel is clicked.
 */
using System.Diagnostics;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;

namespace Vantora.Foundation;

/// <summary>What the picker returns: whether it may look at the player's files, and the picked path (null when cancelled).</summary>
public readonly record struct GalleryResult(bool PermissionGranted, string? Path);

/// <summary>Lets the player pick one picture file. The result arrives on the main thread.</summary>
public interface IGalleryPicker
{
    Task<GalleryResult> PickImageAsync(string title, string type);
}

/// <summary>
/// The desktop's own file dialog (zenity or kdialog) where one is installed; otherwise a small chooser inside the
/// window that lists the pictures of a folder.
/// </summary>
public sealed class DesktopGalleryPicker : IGalleryPicker
{
    /// <summary>
    /// Both routes report permission as granted, so a null Path is the sole sign that nothing was
    /// picked. A dialog that fails to start also ends as a null path; it does not fall back to the
    /// in-window chooser.
    /// </summary>
    public async Task<GalleryResult> PickImageAsync(string title, string type)
    {
        var dialog = FindDialog();
        if (dialog is not null)
        {
            var path = await RunDialog(dialog.Value.Program, dialog.Value.Arguments);
            return new GalleryResult(true, string.IsNullOrWhiteSpace(path) ? null : path);
        }
        return new GalleryResult(true, await InWindowChooser.PickAsync(DefaultFolder()));
    }

    /// <summary>
    /// Null sends the caller to the in-window chooser, which is the result on systems other than
    /// Linux. When both programs are installed, zenity wins.
    /// </summary>
    static (string Program, string[] Arguments)? FindDialog()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (OnPath("zenity")) return ("zenity", ["--file-selection", "--title=Choose a picture", "--file-filter=Pictures | *.png *.jpg *.jpeg"]);
        if (OnPath("kdialog")) return ("kdialog", ["--getopenfilename", DefaultFolder(), "*.png *.jpg *.jpeg|Pictures"]);
        return null;
    }

    /// <summary>
    /// Empty PATH entries are skipped because combining one with the program name would give a path
    /// relative to the working directory. An unset PATH finds nothing.
    /// </summary>
    static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, program)));

    static async Task<string?> RunDialog(string program, string[] arguments)
    {
        // Redirecting output requires UseShellExecute to be false. ArgumentList passes each entry
        // as one argument, so the spaces in the title and filter need no quoting.
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start);
            if (process is null) return null;
            // Output is read to its end before waiting for the exit; the other way round, a child
            // blocked on a full output pipe would never finish.
            var output = await process.StandardOutput.ReadToEndAsync();
            await process.WaitForExitAsync();
            // A non-zero exit code, as when the player cancels, counts as no choice. Trim removes
            // the line break the program prints after the path.
            return process.ExitCode == 0 ? output.Trim() : null;
        }
        catch (Exception ex)
        {
            Log.Warning($"The file dialog could not be opened ({program})", ex);
            return null;
        }
    }

    static string DefaultFolder()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var pictures = Path.Combine(home, "Pictures");
        return Directory.Exists(pictures) ? pictures : home;
    }
}

/// <summary>A list of the folders and pictures of one folder, drawn over the current screen.</summary>
public static class InWindowChooser
{
    /// <summary>
    /// Kept in lower case with the dot, because Show lowers a file's extension before comparing:
    /// "PHOTO.JPG" is matched as ".jpg".
    /// </summary>
    static readonly string[] Extensions = [".png", ".jpg", ".jpeg"];

    /// <summary>
    /// The task completes in Close and not before, however many folders the player walks through.
    /// </summary>
    public static Task<string?> PickAsync(string folder)
    {
        var done = new TaskCompletionSource<string?>();
        Show(folder, done);
        return done.Task;
    }

    static void Show(string folder, TaskCompletionSource<string?> done)
    {
        // Entering a folder calls Show again, so the previous folder's canvas is removed at once,
        // before another of the same name is built.
        var existing = SceneObject.Find("File Chooser");
        if (existing is not null) SceneObject.DestroyImmediate(existing);

        var canvas = Ui.Canvas("File Chooser", sortingOrder: 20000);
        Ui.Overlay(canvas, "Chooser Shade");
        var panel = Ui.Panel(canvas, "Chooser", new Vector2(1100, 860), Palette.Panel, 28f);
        var title = Ui.Label(panel, "Folder", folder, 32f, Palette.TextMuted, HorizontalAlignment.Left, new Vector2(1000, 50));
        Ui.Rect(title.Object).At(new Vector2(0.5f, 1f), new Vector2(1000, 50), new Vector2(0, -40), new Vector2(0.5f));
        var list = Ui.ScrollList(panel, "Entries", new Vector2(1000, 620), spacing: 8f);
        Ui.Rect(list.Object).At(new Vector2(0.5f, 0.5f), new Vector2(1000, 620), new Vector2(0, 10), new Vector2(0.5f));
        var cancel = Ui.Button(panel, "Cancel", "CANCEL", new Vector2(260, 76), Palette.PanelEdge, Palette.Text);
        Ui.Rect(cancel.Object).At(new Vector2(0.5f, 0f), new Vector2(260, 76), new Vector2(0, 60), new Vector2(0.5f));
        cancel.OnClick.AddListener(() => Close(canvas, done, null));

        void Row(string label, Action onClick, Color color)
        {
            var row = Ui.Button(list.Content!.Object, label, label, new Vector2(960, 72), color, Palette.Text);
            row.Object.AddComponent<LayoutElement>().PreferredHeight = 72;
            row.OnClick.AddListener(onClick);
        }

        // A root folder has no parent and gets no up row. The row is added before the try block,
        // so the player can still leave a folder that cannot be read.
        var parent = Directory.GetParent(folder);
        if (parent is not null) Row(".. (up)", () => Show(parent.FullName, done), Palette.PanelEdge);
        try
        {
            // Enumeration is lazy and can throw inside the loop, which is why the try block
            // encloses the loops. Folders starting with a dot are hidden, and the limits of 200
            // folders and 500 files apply after sorting, so the first names in order are kept.
            foreach (var dir in Directory.EnumerateDirectories(folder).Where(d => !Path.GetFileName(d).StartsWith('.')).Order().Take(200))
                Row(Path.GetFileName(dir) + "/", () => Show(dir, done), Palette.PanelEdge);
            foreach (var file in Directory.EnumerateFiles(folder).Where(f => Extensions.Contains(Path.GetExtension(f).ToLowerInvariant())).Order().Take(500))
                Row(Path.GetFileName(file), () => Close(canvas, done, file), Palette.Night);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Ui.Label(list.Content!.Object, "Unreadable", "This folder cannot be read.", 30f, Palette.TextMuted);
        }
    }

    /// <summary>
    /// The canvas is given up before the result is set, because TrySetResult may run the awaiting
    /// code straight away. A second click keeps the first result, where SetResult would throw.
    /// </summary>
    static void Close(SceneObject canvas, TaskCompletionSource<string?> done, string? path)
    {
        SceneObject.Destroy(canvas);
        done.TrySetResult(path);
    }
}
