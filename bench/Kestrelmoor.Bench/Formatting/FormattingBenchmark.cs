/*
 * Measures what building short texts costs per call, in bytes and nanoseconds. Run hands one small
 * lambda per formatting path to Measure, which warms it up, calls it in a loop and prints a row.
 * The lambdas share one builder and two running numbers, so the values formatted carry on from one
 * row to the next.
 */
using System.Diagnostics;
using System.Text;

namespace Kestrelmoor.Bench.Formatting;

/// <summary>
/// Per-frame text building: bytes allocated and time per call of the number appenders and the format
/// scanner writing into a reused builder (expected 0 bytes), and of <see cref="TextFormatter.Format{T0}"/>,
/// whose only allocation is the returned text.
/// </summary>
public sealed class FormattingBenchmark : IBenchmark
{
    public string Name => "formatting";

    public string Description => "allocations and time per call of the per-frame text formatting paths";

    private const int Warmup = 20_000;

    public void Run(string[] args)
    {
        // Only a positive count is accepted, since Measure divides by it.
        int calls = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 1_000_000;
        // One builder, cleared inside each lambda, keeps its buffer between calls, so what shows
        // up as bytes comes from the formatting itself.
        var sb = new StringBuilder(64);
        int i = 0;
        float f = 0f;

        // The column widths match those of the row printed in Measure.
        Console.WriteLine($"{"path",-46} {"bytes/call",12} {"ns/call",10}");
        Measure("AppendInt (counter)", calls, () => { sb.Clear(); NumberTextBuilder.AppendInt(sb, i++, 0, '0', 10); });
        Measure("AppendUInt hex, min digits 8", calls, () => { sb.Clear(); NumberTextBuilder.AppendUInt(sb, (uint)i++, 0, '0', 16, 8); });
        Measure("AppendFloat 2 places (timer)", calls, () => { sb.Clear(); NumberTextBuilder.AppendFloat(sb, f += 0.37f, 2, 0, '0'); });
        Measure("AppendFormat \"{0}/{1}\" (ints)", calls, () => { sb.Clear(); NumberTextBuilder.AppendFormat(sb, "{0}/{1}", i++, 30); });
        Measure("AppendFormat \"{0:00}:{1:00}\" (clock)", calls, () => { sb.Clear(); NumberTextBuilder.AppendFormat(sb, "{0:00}:{1:00}", (i++ / 60) % 60, i % 60); });
        Measure("AppendFormat \"Pick up {0}\" (text)", calls, () => { sb.Clear(); NumberTextBuilder.AppendFormat(sb, "Pick up {0}", "Bow"); });
        Measure("AppendFormat \"{0:.0} m\" (float)", calls, () => { sb.Clear(); NumberTextBuilder.AppendFormat(sb, "{0:.0} m", f += 0.5f); });
        Measure("AppendFormat four mixed arguments", calls, () => { sb.Clear(); NumberTextBuilder.AppendFormat(sb, "{0} {1:000} {2:.00} {3:X4}", "HP", i++, f += 0.1f, 255u); });
        // The remainder keeps the number to one or two digits, so the length of the returned text,
        // and with it the bytes per call, hardly varies.
        Measure("TextFormatter.Format \"x{0}\" (returns a text)", calls, () => TextFormatter.Format("x{0}", i++ % 100));
        Measure("LanguageManager.PickUpFormat (read)", calls, () => _ = LanguageManager.PickUpFormat);
        Console.WriteLine("The appenders and the scanner allocate nothing; TextFormatter.Format allocates only the text it returns");
        Console.WriteLine("(a string of n characters takes 22 + 2n bytes rounded up to 8 on a 64-bit runtime).");
    }

    private static void Measure(string label, int calls, Action body)
    {
        // Untimed calls first, so that JIT compilation and the builder's growth are mostly kept
        // out of the figures.
        for (int w = 0; w < Warmup; w++) body();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Created after the byte baseline, so the watch itself is counted; spread over a million
        // calls it rounds to 0, but with a handful of calls it shows.
        var sw = Stopwatch.StartNew();
        for (int c = 0; c < calls; c++) body();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double perCall = (double)bytes / calls;
        // Milliseconds times 1e6 are nanoseconds: 50 ms for 1,000,000 calls is 50 ns each,
        // including the delegate call and clearing the builder.
        double ns = sw.Elapsed.TotalMilliseconds * 1e6 / calls;
        Console.WriteLine($"{label,-46} {perCall,12:0.###} {ns,10:0.0}");
    }
}
