using System.Reflection;

namespace Ridevale.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var version = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
        Console.WriteLine($"Ridevale {version}");
        return 0;
    }
}
