using System.Reflection;

namespace Kestrelmoor.Bench;

/// <summary>A benchmark run from the command line: <c>dotnet run -c Release --project bench/Kestrelmoor.Bench -- NAME [args]</c>.</summary>
public interface IBenchmark
{
    /// <summary>Short name used on the command line.</summary>
    string Name { get; }

    /// <summary>One line telling what is measured.</summary>
    string Description { get; }

    /// <summary>Runs the benchmark and prints its figures.</summary>
    void Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length == 0 || args[0] is "-h" or "--help" or "list")
        {
            Console.WriteLine("Benchmarks (pass a name, or 'all'):");
            foreach (var b in all)
                Console.WriteLine($"  {b.Name,-24} {b.Description}");
            return 0;
        }
        var rest = args.Skip(1).ToArray();
        var chosen = args[0] == "all" ? all : all.Where(b => b.Name == args[0]).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine($"Unknown benchmark '{args[0]}'.");
            return 2;
        }
        foreach (var b in chosen)
        {
            Console.WriteLine($"== {b.Name}: {b.Description}");
            b.Run(rest);
        }
        return 0;
    }
}
