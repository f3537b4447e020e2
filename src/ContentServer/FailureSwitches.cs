using System.Globalization;
using System.Text.RegularExpressions;

namespace ContentServer;

/// <summary>
/// Failures injected per path pattern. A pattern is matched against the whole request path (no query);
/// '*' stands for any run of characters, '/' included. The first pattern set that matches applies.
/// Thread-safe: tests change switches while the server runs.
/// </summary>
public sealed class FailureSwitches
{
    private readonly Lock gate = new();
    private readonly List<Switch> switches = [];

    /// <summary>
    /// Applies <paramref name="rules"/> to paths matching <paramref name="pattern"/>, replacing an earlier
    /// setting of the same pattern; with <paramref name="times"/> only that many requests fail. With a
    /// <paramref name="chance"/> each matching request fails with that probability, drawn from a generator
    /// seeded with <paramref name="seed"/>, so that a run repeats for the same order of requests; requests
    /// spared by the draw do not count against <paramref name="times"/>.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The chance is not between 0 and 1.</exception>
    public void Set(string pattern, IReadOnlyList<FailureRule> rules, int? times = null, double? chance = null, int seed = 0)
    {
        if (chance is < 0 or > 1 or double.NaN) throw new ArgumentOutOfRangeException(nameof(chance), chance, "a chance is between 0 and 1");
        var regex = new Regex("^" + Regex.Escape(pattern).Replace("\\*", ".*") + "$", RegexOptions.CultureInvariant);
        lock (gate)
        {
            switches.RemoveAll(s => s.Pattern == pattern);
            switches.Add(new Switch(pattern, regex, rules.ToArray(), times, chance, new Random(seed)));
        }
    }

    public void Set(string pattern, params FailureRule[] rules) => Set(pattern, rules, null);

    public bool Remove(string pattern)
    {
        lock (gate) return switches.RemoveAll(s => s.Pattern == pattern) > 0;
    }

    public void Clear()
    {
        lock (gate) switches.Clear();
    }

    /// <summary>The rules for a request path, counting the request against a limited switch.</summary>
    public IReadOnlyList<FailureRule> Take(string path)
    {
        lock (gate)
        {
            var match = switches.FirstOrDefault(s => s.Regex.IsMatch(path));
            if (match is null) return [];
            if (match.Chance is { } chance && match.Draws.NextDouble() >= chance) return [];
            if (match.Remaining is { } remaining)
            {
                if (remaining <= 1) switches.Remove(match);
                else match.Remaining = remaining - 1;
            }
            return match.Rules;
        }
    }

    /// <summary>
    /// Adds switches from an option text: "pattern=rule,rule;pattern=rule". Rules: a status code (404,
    /// 500) or "status:N", "maintenance", "delay:MS", "drop" or "drop:BYTES", "corrupt", "slow:BYTES_PER_SECOND",
    /// "redirect:URL" (a URL or path without ',', ';' or '='), "cache:SECONDS", "times:N" to fail only the first N requests, and "chance:P" (0 to 1) to fail each request with
    /// that probability, drawn from the seed "seed:N" (0 by default). Example: "*.bundle=slow:1000000;/api/*=maintenance",
    /// "*.bundle=corrupt,chance:0.3,seed:7".
    /// </summary>
    public void AddFromOption(string option)
    {
        foreach (var part in option.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var equals = part.LastIndexOf('=');
            if (equals <= 0 || equals == part.Length - 1) throw new FormatException($"failure switch '{part}' is not 'pattern=rules'");
            var rules = new List<FailureRule>();
            int? times = null;
            double? chance = null;
            var seed = 0;
            foreach (var token in part[(equals + 1)..].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var colon = token.IndexOf(':');
                var name = colon < 0 ? token : token[..colon];
                if (name == "redirect")
                {
                    rules.Add(colon > 0 && colon < token.Length - 1 ? FailureRule.Redirect(token[(colon + 1)..]) : throw new FormatException($"failure rule '{token}' has no location"));
                    continue;
                }
                if (name == "chance")
                {
                    chance = colon > 0 && double.TryParse(token[(colon + 1)..], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var p) && p is >= 0 and <= 1
                        ? p
                        : throw new FormatException($"failure rule '{token}' has no chance between 0 and 1");
                    continue;
                }
                long? value = colon < 0 ? null : long.TryParse(token[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException($"failure rule '{token}' has no valid number");
                switch (name)
                {
                    case "maintenance": rules.Add(FailureRule.Maintenance()); break;
                    case "corrupt": rules.Add(FailureRule.Corrupt()); break;
                    case "drop": rules.Add(FailureRule.Drop(value ?? 0)); break;
                    case "delay" when value is not null: rules.Add(new FailureRule(FailureKind.Delay, value.Value)); break;
                    case "slow" when value > 0: rules.Add(FailureRule.Slow(value.Value)); break;
                    case "cache" when value is not null: rules.Add(new FailureRule(FailureKind.Cache, value.Value)); break;
                    case "status" when value is >= 100 and <= 599: rules.Add(FailureRule.Status((int)value)); break;
                    case "times" when value > 0: times = (int)value; break;
                    case "seed" when value is <= int.MaxValue: seed = (int)value; break;
                    default:
                        if (colon < 0 && int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out var code) && code is >= 100 and <= 599)
                            rules.Add(FailureRule.Status(code));
                        else throw new FormatException($"failure rule '{token}' is not known");
                        break;
                }
            }
            Set(part[..equals], rules, times, chance, seed);
        }
    }

    private sealed class Switch(string pattern, Regex regex, FailureRule[] rules, int? remaining, double? chance, Random draws)
    {
        public double? Chance { get; } = chance;
        public Random Draws { get; } = draws;
        public string Pattern { get; } = pattern;
        public Regex Regex { get; } = regex;
        public FailureRule[] Rules { get; } = rules;
        public int? Remaining { get; set; } = remaining;
    }
}
