using System.Reflection;

namespace Aquila.Desktop;

/// <summary>The build's version and the commit it was built from (the SDK writes both into the informational version).</summary>
internal static class VersionInfo
{
    public static string Text
    {
        get
        {
            string info = typeof(VersionInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? Game.AquilaGame.Version;
            int plus = info.IndexOf('+', StringComparison.Ordinal);
            string version = plus < 0 ? info : info[..plus];
            string commit = plus < 0 ? "" : info[(plus + 1)..];
            return commit.Length == 0 ? $"{version} (commit unknown: built outside a git checkout)" : $"{version} (commit {commit[..Math.Min(12, commit.Length)]})";
        }
    }
}
