/*
 * Runs the bad-input cases whose names match the filters and reports how each one went. The chosen
 * cases go in parallel through CaseRunner.Run, and the outcomes are then printed as a table with a
 * tally. The exit code is 2 when no name matches, 1 when a case without Awaits misses its expected
 * outcome, and 0 otherwise, so a failing case that has Awaits set is shown but does not fail the
 * run.
 */
using Croc.BadInput;

// dotnet run -c Release --project tests/Croc.BadInput [-- NAME...]: runs the built game with every bad input
// (or those whose names contain one of the words given) and prints, per case, the input and the outcome.
string[] filters = args;
var cases = BadInputCases.All.Where(c => filters.Length == 0 || filters.Any(f => c.Name.Contains(f, StringComparison.OrdinalIgnoreCase))).ToList();
if (cases.Count == 0)
{
    Console.Error.WriteLine("No case matches; the cases are:");
    foreach (BadInputCase c in BadInputCases.All) Console.Error.WriteLine($"  {c.Name}");
    return 2;
}
var outcomes = new Outcome[cases.Count];
// Each run writes only its own slot, so the table keeps the order of the cases whichever finishes
// first.
Parallel.For(0, cases.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, i => outcomes[i] = CaseRunner.Run(cases[i]));

int width = cases.Max(static c => c.Name.Length);
int inputWidth = Math.Min(60, cases.Max(static c => c.Input.Length));
Console.WriteLine($"{"case".PadRight(width)} | {"input".PadRight(inputWidth)} | exit (expected) | first line");
foreach (Outcome o in outcomes)
{
    string exit = o.Skipped != null ? "skipped" : $"{o.ExitCode} ({o.Case.Exit})";
    string line = o.Skipped ?? o.FirstLine;
    if (line.Length > 160) line = line[..157] + "...";
    string mark = o.AsExpected ? "" : (o.Case.Awaits != null ? $"   <-- awaits {o.Case.Awaits}: " : "   <-- ") + string.Join("; ", o.Problems);
    // An input can exceed inputWidth only when that is the cap of 60, so the cut falls at 57.
    string input = o.Case.Input.Length > inputWidth ? o.Case.Input[..(inputWidth - 3)] + "..." : o.Case.Input;
    Console.WriteLine($"{o.Case.Name.PadRight(width)} | {input.PadRight(inputWidth)} | {exit,-15} | {line}{mark}");
}
int bad = outcomes.Count(static o => !o.AsExpected && o.Case.Awaits == null);
int awaiting = outcomes.Count(static o => !o.AsExpected && o.Case.Awaits != null);
int skipped = outcomes.Count(static o => o.Skipped != null);
// Skipped outcomes have AsExpected true and so are in neither bad nor awaiting; they are taken off
// separately.
Console.WriteLine($"{outcomes.Length} case{(outcomes.Length == 1 ? "" : "s")}: {outcomes.Length - bad - awaiting - skipped} as expected, {bad} not, {awaiting} awaiting a mend elsewhere, {skipped} skipped.");
return bad == 0 ? 0 : 1;
