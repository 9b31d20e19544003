using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Kesta.Fuzz;

/// <summary>An input that broke a parser: an exception of a foreign type, a bad refusal, or a hang.</summary>
public sealed record FuzzFinding(string Kind, string Detail, byte[] Input);

public sealed record FuzzResult(string Target, int Seeds, long Inputs, long Accepted, long Refused, TimeSpan Elapsed, FuzzFinding? Finding);

/// <summary>
/// The fuzzing loop: picks an input from the corpus, damages it, runs the parser on it. Inputs the parser accepts,
/// and refusals whose message has a shape not seen before, join the corpus (up to a cap), so later mutations start
/// from inputs that already got past some of the parser's checks. The loop runs on its own thread so that a hang is
/// seen by the caller, which reports the input that caused it.
/// </summary>
public static partial class FuzzRun
{
    private const int CorpusCap = 512;

    public static FuzzResult Run(FuzzTarget target, FuzzWorkspace workspace, TimeSpan duration, int seed, TimeSpan hangLimit, Action<string>? progress = null)
    {
        var seeds = target.Seeds(workspace);
        if (seeds.Count == 0)
            throw new InvalidOperationException($"{target.Name}: no seed inputs were found");
        var parse = target.Create(workspace);
        var state = new LoopState();
        foreach (var s in seeds)
        {
            // A seed the parser refuses is a stale seed, or the finding itself.
            string? outcome;
            try
            {
                outcome = parse(s);
            }
            catch (Exception e)
            {
                return new FuzzResult(target.Name, seeds.Count, 0, 0, 0, TimeSpan.Zero, new FuzzFinding("exception on a seed", e.ToString(), s));
            }
            if (outcome is not null)
                progress?.Invoke($"{target.Name}: warning: a seed is refused: {outcome}");
            // The seeds count among the accepted and refused: a short run of a parser that accepts few mutations
            // (a small settings file) may otherwise see none accepted at all.
            if (outcome is null)
                state.Accepted++;
            else
                state.Refused++;
        }

        int maxLength = Math.Max(64 * 1024, 4 * seeds.Max(s => s.Length));
        var clock = Stopwatch.StartNew();
        var thread = new Thread(() => Loop(state, parse, seeds, new Mutator(new Random(seed), maxLength), new Random(seed + 1)))
        {
            IsBackground = true,
            Name = "fuzz " + target.Name,
        };
        thread.Start();
        var nextReport = TimeSpan.FromSeconds(30);
        while (thread.IsAlive)
        {
            if (thread.Join(100))
                break;
            long started = Volatile.Read(ref state.Started);
            if (started != 0 && Stopwatch.GetElapsedTime(started) > hangLimit)
            {
                state.Stop = true;
                var input = Volatile.Read(ref state.Current) ?? [];
                state.Finding = new FuzzFinding("hang", $"one input ran for more than {hangLimit.TotalSeconds:0} s", input);
                break;
            }
            if (clock.Elapsed >= duration)
            {
                state.Stop = true;
                // The input in hand finishes; one that does not within the limit is the hang found last.
                if (!thread.Join(hangLimit + TimeSpan.FromSeconds(1)))
                    state.Finding = new FuzzFinding("hang", $"one input ran for more than {hangLimit.TotalSeconds:0} s", Volatile.Read(ref state.Current) ?? []);
                break;
            }
            if (clock.Elapsed >= nextReport)
            {
                progress?.Invoke($"{target.Name}: {Interlocked.Read(ref state.Inputs)} inputs in {clock.Elapsed.TotalSeconds:0} s");
                nextReport += TimeSpan.FromSeconds(30);
            }
        }
        return new FuzzResult(target.Name, seeds.Count, Interlocked.Read(ref state.Inputs), state.Accepted, state.Refused, clock.Elapsed, state.Finding);
    }

    private sealed class LoopState
    {
        public long Started;
        public byte[]? Current;
        public long Inputs;
        public long Accepted;
        public long Refused;
        public volatile bool Stop;
        public FuzzFinding? Finding;
    }

    private static void Loop(LoopState state, Func<byte[], string?> parse, IReadOnlyList<byte[]> seeds, Mutator mutator, Random rng)
    {
        var corpus = new List<byte[]>(seeds);
        var shapes = new HashSet<string>(StringComparer.Ordinal);
        while (!state.Stop)
        {
            var input = mutator.Mutate(corpus[rng.Next(corpus.Count)], corpus);
            Volatile.Write(ref state.Current, input);
            Volatile.Write(ref state.Started, Stopwatch.GetTimestamp());
            string? outcome;
            try
            {
                outcome = parse(input);
            }
            catch (Exception e)
            {
                state.Finding = new FuzzFinding("exception", e.ToString(), input);
                Volatile.Write(ref state.Started, 0);
                return;
            }
            Volatile.Write(ref state.Started, 0);
            Interlocked.Increment(ref state.Inputs);
            bool keep;
            if (outcome is null)
            {
                state.Accepted++;
                keep = rng.Next(4) == 0;
            }
            else
            {
                state.Refused++;
                keep = shapes.Add(Shape(outcome));
            }
            if (!keep)
                continue;
            if (corpus.Count < CorpusCap)
                corpus.Add(input);
            else
                corpus[seeds.Count + rng.Next(corpus.Count - seeds.Count)] = input;
        }
    }

    // Quoted text and numbers vary with the input; what is left says which check refused it.
    private static string Shape(string message)
    {
        var shape = Digits().Replace(Quoted().Replace(message, "\"\""), "0");
        return shape.Length > 160 ? shape[..160] : shape;
    }

    [GeneratedRegex("\"[^\"]*\"")]
    private static partial Regex Quoted();

    [GeneratedRegex("[0-9]+")]
    private static partial Regex Digits();
}
