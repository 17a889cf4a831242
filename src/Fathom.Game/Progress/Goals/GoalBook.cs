namespace Fathom.Game.Progress.Goals;

/// <summary>
/// The three active goals: their progress as the player plays, the rewards owed for goals met, the tier, and the
/// draws of new goals. Works on the journal's goal state; the journal saves it.
/// </summary>
public sealed class GoalBook
{
    public const int MaxTier = 99;
    public const int MaxRewardDue = 1_000_000;

    private readonly GoalCatalogue _catalogue;
    private readonly GoalState _state;
    private readonly Action<GoalDef, int> _met;
    private readonly List<GoalDef> _candidates;
    private readonly Func<GoalDef, bool>? _drawable;
    private readonly Predicate<GoalSlot> _unknown;

    // A tier-up at a game over draws a new set in the frame: the draws' random source and the slots are reused.
    private readonly SeededDraws _random = new();
    private readonly Stack<GoalSlot> _spareSlots = new(GoalState.Slots);

    /// <param name="drawable">Which goals this player can be given now (null: all of them).</param>
    public GoalBook(GoalCatalogue catalogue, GoalState state, Action<GoalDef, int> met, Func<GoalDef, bool>? drawable = null)
    {
        _catalogue = catalogue;
        _state = state;
        _met = met;
        _drawable = drawable;
        _candidates = new List<GoalDef>(catalogue.All.Count);
        _unknown = s => _catalogue.Find(s.Id) is null;
        Repair();
    }

    // Goal texts are written into the labels' buffers (GoalDef.TryWriteText), so a goal met in a dive, a new set
    // after a tier-up or a swap shows its text without making a string.

    /// <summary>Writes the goal's text at the current tier ("Reach 300 m in one dive"); the characters written, 0 when it does not fit.</summary>
    public int WriteText(GoalDef def, Span<char> buffer) => def.TryWriteText(buffer, _state.Tier, out int n) ? n : 0;

    public GoalState State => _state;

    public int Tier => _state.Tier;

    /// <summary>Goes up by one each time a goal is met (the edge notice watches it).</summary>
    public int MetSerial { get; private set; }

    private GoalDef? _lastMet;
    private int _lastMetTier;

    /// <summary>The text of the goal met last, for the notice (a string made now: the notice writes it with <see cref="WriteLastMetText"/>).</summary>
    public string LastMetText => _lastMet?.TextAt(_lastMetTier) ?? "";

    /// <summary>Writes the text of the goal met last, at the tier it was met at; the characters written.</summary>
    public int WriteLastMetText(Span<char> buffer) => _lastMet is { } d && d.TryWriteText(buffer, _lastMetTier, out int n) ? n : 0;

    public int LastMetReward { get; private set; }

    public GoalDef? Def(int slot) => (uint)slot < (uint)_state.Active.Count ? _catalogue.Find(_state.Active[slot].Id) : null;

    public GoalSlot? Slot(int slot) => (uint)slot < (uint)_state.Active.Count ? _state.Active[slot] : null;

    public long Target(int slot) => Def(slot)?.TargetAt(_state.Tier) ?? 1;

    /// <summary>Adds to every unmet goal of a counting kind (and of the creature, for meet goals).</summary>
    public void Count(GoalKind kind, long amount, string? creature = null)
    {
        if (amount <= 0) return;
        for (int i = 0; i < _state.Active.Count; i++)
        {
            GoalSlot s = _state.Active[i];
            if (s.Met || _catalogue.Find(s.Id) is not { } def || def.Kind != kind) continue;
            if (kind == GoalKind.Meet && !string.Equals(def.Creature, creature, StringComparison.Ordinal)) continue;
            s.Progress = Math.Min(s.Progress + amount, def.TargetAt(_state.Tier));
            Check(i, def);
        }
    }

    /// <summary>A one-dive value reached now (metres, pearls): the best dive stands.</summary>
    public void Reach(GoalKind kind, long value)
    {
        for (int i = 0; i < _state.Active.Count; i++)
        {
            GoalSlot s = _state.Active[i];
            if (s.Met || value <= s.Progress || _catalogue.Find(s.Id) is not { } def || def.Kind != kind) continue;
            s.Progress = Math.Min(value, def.TargetAt(_state.Tier));
            Check(i, def);
        }
    }

    private void Check(int slot, GoalDef def)
    {
        GoalSlot s = _state.Active[slot];
        if (s.Met || s.Progress < def.TargetAt(_state.Tier)) return;
        s.Met = true;
        int reward = def.RewardAt(_state.Tier);
        _state.Met = _state.Met == int.MaxValue ? int.MaxValue : _state.Met + 1;
        _state.RewardDue = (int)Math.Min(MaxRewardDue, (long)_state.RewardDue + reward);
        _lastMet = def;
        _lastMetTier = _state.Tier;
        LastMetReward = reward;
        MetSerial++;
        _met(def, reward);
    }

    public bool AllMet
    {
        get
        {
            if (_state.Active.Count < GoalState.Slots) return false;
            foreach (GoalSlot s in _state.Active)
                if (!s.Met) return false;
            return true;
        }
    }

    /// <summary>
    /// Pays what is owed (the caller adds it to the purse) and, when the whole set is met, raises the tier and
    /// draws a new set that repeats none of it. Returns the pearls paid.
    /// </summary>
    public int Settle(out bool tierUp)
    {
        int paid = _state.RewardDue;
        _state.RewardDue = 0;
        tierUp = AllMet;
        if (tierUp)
        {
            _state.LastSet.Clear();
            foreach (GoalSlot s in _state.Active)
            {
                _state.LastSet.Add(s.Id);
                _spareSlots.Push(s);
            }
            _state.Active.Clear();
            _state.Tier = Math.Min(MaxTier, _state.Tier + 1);
            Repair();
        }
        return paid;
    }

    /// <summary>Replaces an unmet goal with another one; returns the new goal, or null when it cannot.</summary>
    public GoalDef? Swap(int slot)
    {
        if (Slot(slot) is not { Met: false } old) return null;
        GoalDef? next = Draw(old.Id, Salt(slot + 17));
        if (next is null) return null;
        _spareSlots.Push(old);
        _state.Active[slot] = NewSlot(next.Id);
        return next;
    }

    /// <summary>Drops goals the catalogue no longer has and fills the set up to three.</summary>
    private void Repair()
    {
        _state.Active.RemoveAll(_unknown);
        foreach (GoalSlot s in _state.Active)
        {
            // A stored progress beyond the target of this tier, or a met flag that does not hold, is not trusted.
            long target = _catalogue.Find(s.Id)!.TargetAt(_state.Tier);
            s.Progress = Math.Clamp(s.Progress, 0, target);
            if (s.Progress < target) s.Met = false;
        }
        int guard = 0;
        while (_state.Active.Count < GoalState.Slots && guard++ < GoalState.Slots)
        {
            GoalDef? g = Draw(null, Salt(_state.Active.Count));
            if (g is null) break;
            _state.Active.Add(NewSlot(g.Id));
        }
    }

    private GoalSlot NewSlot(string id)
    {
        if (!_spareSlots.TryPop(out GoalSlot? s)) return new GoalSlot { Id = id };
        s.Id = id;
        s.Progress = 0;
        s.Met = false;
        return s;
    }

    private int Salt(int n) => unchecked(_state.Tier * 7919 + _state.Met * 104729 + n * 31 + _state.LastSet.Count);

    /// <summary>A goal for this tier that is not active, not of the set just met, and preferably of a kind not active yet.</summary>
    private GoalDef? Draw(string? leaving, int seed)
    {
        _random.Reseed(seed);
        IReadOnlyList<GoalDef> all = _catalogue.All;
        for (int pass = 0; pass < 2; pass++)
        {
            _candidates.Clear();
            for (int i = 0; i < all.Count; i++)
            {
                GoalDef g = all[i];
                if (g.MinTier > _state.Tier || g.Id == leaving || IsActive(g.Id) || _state.LastSet.Contains(g.Id)) continue;
                if (_drawable is not null && !_drawable(g)) continue;
                if (pass == 0 && KindActive(g.Kind, leaving)) continue;
                _candidates.Add(g);
            }
            if (_candidates.Count > 0) return _candidates[_random.Next(_candidates.Count)];
        }
        return null;
    }

    private bool IsActive(string id)
    {
        foreach (GoalSlot s in _state.Active)
            if (s.Id == id) return true;
        return false;
    }

    private bool KindActive(GoalKind kind, string? except)
    {
        foreach (GoalSlot s in _state.Active)
            if (s.Id != except && _catalogue.Find(s.Id) is { } g && Family(g.Kind) == Family(kind)) return true;
        return false;
    }

    /// <summary>Kinds that read alike on the menu ("reach 150 m ...") count as one when a set is drawn.</summary>
    private static GoalKind Family(GoalKind kind) => kind switch
    {
        GoalKind.DailyDepth or GoalKind.DepthNoContinue => GoalKind.Depth,
        _ => kind,
    };
}
