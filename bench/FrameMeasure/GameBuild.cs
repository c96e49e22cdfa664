using System.Reflection;

namespace Halvern.FrameMeasure;

/// <summary>
/// The game as the README's commands build it: src/Halvern.Desktop's own output in this tool's configuration
/// (a Release build there is compiled ahead of time for the machine). A copy beside this tool would not run:
/// that build is made for linux-x64 and looks for its native libraries beside it.
/// </summary>
internal static class GameBuild
{
    public static string Path { get; } = Locate();

    private static string Locate()
    {
        var configuration = typeof(GameBuild).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Release";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Halvern.slnx")))
            {
                return System.IO.Path.Combine(dir.FullName, "src", "Halvern.Desktop", "bin", configuration, "net10.0", "Dunmarsh.dll");
            }
        }

        return System.IO.Path.Combine(AppContext.BaseDirectory, "Dunmarsh.dll");
    }
}
