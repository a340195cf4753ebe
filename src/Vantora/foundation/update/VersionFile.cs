namespace Vantora.Foundation;

public sealed partial class AppUpdateChecker
{
    /// <summary>The version file on the public web site: one entry per platform; the checker reads one of them.</summary>
    public sealed class VersionFile
    {
        public PlatformVersion? android;
        public PlatformVersion? web;
        public PlatformVersion? ios;

        /// <summary>The entry of a platform name ("android", "web" or "ios"), or null when the file has none.</summary>
        public PlatformVersion? Entry(string platform) => platform switch
        {
            "web" => web,
            "ios" => ios,
            _ => android,
        };
    }

    /// <summary>One platform's live release.</summary>
    public sealed class PlatformVersion
    {
        /// <summary>Numbers separated by dots, for example 1.0.7.</summary>
        public string version = "";
        /// <summary>Download link of the package.</summary>
        public string url = "";
        /// <summary>True: the overlay cannot be dismissed. A file that leaves it out means a forced update.</summary>
        public bool force = true;
        /// <summary>Optional: the package's SHA-256 in hexadecimal; when given, a package that differs is never handed on.</summary>
        public string sha256 = "";
    }
}
