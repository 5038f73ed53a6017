namespace Hordekeep.PublisherServices.Faults;

/// <summary>The faults in force; switched while the service runs, consulted by every API request.</summary>
public sealed class FaultPlan
{
    private readonly Lock _gate = new();
    private FaultPlanSettings _settings = new();
    private readonly List<int?> _remaining = [];
    private Random? _random;

    /// <summary>Replaces the plan; fails with the reason when the plan is not usable.</summary>
    public void Set(FaultPlanSettings settings)
    {
        if (settings.Validate() is { } problem)
        {
            throw new ArgumentException(problem, nameof(settings));
        }

        lock (_gate)
        {
            _settings = settings;
            _remaining.Clear();
            _remaining.AddRange(settings.Rules.Select(r => r.Count));
            _random = settings.Random is { Share: > 0 } random ? new Random(random.Seed) : null;
        }
    }

    public void Clear() => Set(new FaultPlanSettings());

    /// <summary>The plan with the counts left on each rule.</summary>
    public FaultPlanSettings Snapshot()
    {
        lock (_gate)
        {
            return new FaultPlanSettings
            {
                Rules = _settings.Rules.Select((r, i) => new FaultRule
                {
                    Path = r.Path,
                    Kind = r.Kind,
                    Status = r.Status,
                    DelayMs = r.DelayMs,
                    Body = r.Body,
                    Count = _remaining[i],
                }).Where(r => r.Count is null or > 0).ToList(),
                Random = _settings.Random,
            };
        }
    }

    /// <summary>Picks the fault for a request on <paramref name="path"/>, using up one count of the rule that fires.</summary>
    public FaultDecision? Next(string path)
    {
        lock (_gate)
        {
            for (var i = 0; i < _settings.Rules.Count; i++)
            {
                var rule = _settings.Rules[i];
                if (!rule.Matches(path) || _remaining[i] is <= 0)
                {
                    continue;
                }

                if (_remaining[i] is { } left)
                {
                    _remaining[i] = left - 1;
                }

                return new FaultDecision(rule.Kind, rule.Status, rule.DelayMs, rule.Body, FromRandom: false);
            }

            if (_random is null || _settings.Random is not { } random || !random.Matches(path))
            {
                return null;
            }

            if (_random.NextDouble() >= random.Share)
            {
                return null;
            }

            var kind = random.Kinds[_random.Next(random.Kinds.Count)];
            return new FaultDecision(kind, random.Status, 0, random.Body, FromRandom: true);
        }
    }
}
