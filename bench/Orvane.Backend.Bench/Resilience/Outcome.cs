/*
 * Carries the result of one fault step and prints a list of them as a Markdown table, one row for
 * each.
 */
namespace Orvane.Backend.Bench.Resilience;

/// <summary>One attack or fault and what the service did through it.</summary>
sealed record Outcome(string Fault, double MemoryBeforeMb, double MemoryAfterMb, bool StayedUp, string ServedDuring, string ServedAfter, double BackToNormalSeconds, long? CatchesLost, string Notes)
{
    public static void Print(IEnumerable<Outcome> outcomes)
    {
        Console.WriteLine();
        Console.WriteLine("| fault | memory | stayed up | served during | after | back to normal | acknowledged catches lost | notes |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        // A negative recovery time prints as "never" and a null loss as a dash, so a step that
        // counted no catches differs from one that lost 0. Memory going from 120 to 135 MB prints
        // (+15).
        foreach (var o in outcomes)
            Console.WriteLine($"| {o.Fault} | {o.MemoryBeforeMb:0} → {o.MemoryAfterMb:0} MB ({o.MemoryAfterMb - o.MemoryBeforeMb:+0;-0}) | {(o.StayedUp ? "yes" : "no")} | {o.ServedDuring} | {o.ServedAfter} | "
                              + $"{(o.BackToNormalSeconds < 0 ? "never" : $"{o.BackToNormalSeconds:0.00} s")} | {(o.CatchesLost is { } l ? l.ToString() : "–")} | {o.Notes} |");
    }
}
