using System.Text.Json.Serialization;
using Engine;
using Orvane;

/// <summary>
/// The bots' personalities and the character types and pets they may take, with their weights.
/// A list the roster cannot use (empty, no positive weight, no personality the host satisfies) is
/// replaced by a built-in default, said once in the log: a bad asset never stops a race or gives a
/// bot an undefined character.
/// </summary>
public sealed class BotRandomSettings : SettingsSingleton<BotRandomSettings>
{
    /// <summary>The personality index that names the built-in default (no model of the asset applies).</summary>
    public const int BUILT_IN_MODEL_INDEX = -1;

    public List<BotBehaviourModel> Models = new();
    public List<BotCharacterTypeModel> CharacterTypeModels = new();
    public List<BotPetTypeModel> PetTypeModels = new();

    // Each problem of the asset is logged once per loaded asset, not once per bot.
    [JsonIgnore] private readonly HashSet<string> m_reported = new();

    public override string AssetPath() => "Settings/BotRandomSettings";

    /// <summary>A playable middle-of-the-road personality for when the asset offers none.</summary>
    public static BotBehaviourModel BuiltInModel { get; } = CreateBuiltInModel();

    // ---- personalities ----

    /// <summary>
    /// A weighted draw over the personalities the host satisfies that are not in <paramref name="excepts"/>;
    /// when all of them are taken, over every satisfied one; when none is satisfied, the built-in default.
    /// </summary>
    public int SelectRandomExcept(List<int> excepts)
    {
        var candidates = SatisfiedModels(excepts);
        if (candidates.Count == 0) candidates = SatisfiedModels(null);
        if (candidates.Count == 0)
        {
            Report($"Bot settings: no personality the host's records satisfy among {Models.Count}; bots use the built-in one.");
            return BUILT_IN_MODEL_INDEX;
        }
        var weights = new List<int>(candidates.Count);
        foreach (int i in candidates) weights.Add(Models[i].Weight);
        return candidates[DrawPosition(weights)];
    }

    /// <summary>The same draw over every satisfied personality, without exclusions.</summary>
    public BotBehaviourModel SelectRandom() => GetModelByIndex(SelectRandomExcept(new List<int>()));

    /// <summary>The personality at the index; the built-in default for an index that names none.</summary>
    public BotBehaviourModel GetModelByIndex(int index)
    {
        if (index >= 0 && index < Models.Count && Models[index] is { } model)
        {
            if (Repair(model)) Report($"Bot settings: personality {index} lacks some habits; they take their defaults.");
            return model;
        }
        if (index != BUILT_IN_MODEL_INDEX)
            Report($"Bot settings: no personality {index} among {Models.Count}; that bot uses the built-in one.");
        return BuiltInModel;
    }

    private List<int> SatisfiedModels(List<int>? excepts)
    {
        var candidates = new List<int>();
        for (int i = 0; i < Models.Count; i++)
        {
            if (Models[i] is not { } model || excepts?.Contains(i) == true || !model.IsSatisfied) continue;
            candidates.Add(i);
        }
        return candidates;
    }

    // ---- character types and pets ----

    public CharacterType GetRandomCharacterType() => GetRandomCharacterType(new List<CharacterType>());

    /// <summary>A weighted draw over the listed types not in <paramref name="excepts"/>.</summary>
    public CharacterType GetRandomCharacterType(List<CharacterType> excepts)
    {
        var entries = UsableEntries(CharacterTypeModels, m => m?.Type, m => m!.Weight, "character types",
            s_defaultCharacterTypes);
        var candidates = entries.Where(m => !excepts.Contains(m.Type)).ToList();
        if (candidates.Count == 0)
        {
            Report($"Bot settings: every listed character type is taken ({string.Join(", ", excepts)}); bots draw from all types.");
            candidates = s_defaultCharacterTypes.Where(m => !excepts.Contains(m.Type)).ToList();
            if (candidates.Count == 0) return s_defaultCharacterTypes[0].Type;
        }
        return candidates[DrawPosition(candidates.Select(m => m.Weight).ToList())].Type;
    }

    /// <summary>A weighted draw over the listed pets; None means no pet.</summary>
    public PetType GetRandomPetType()
    {
        var entries = UsableEntries(PetTypeModels, m => m?.Type, m => m!.Weight, "pets", s_defaultPetTypes);
        return entries[DrawPosition(entries.Select(m => m.Weight).ToList())].Type;
    }

    /// <summary>
    /// The entries with a defined type and a weight of 0 or more; the built-in list when none is left
    /// or no weight is positive.
    /// </summary>
    private List<TModel> UsableEntries<TModel, TType>(List<TModel>? list, Func<TModel?, TType?> type, Func<TModel, int> weight,
        string what, List<TModel> fallback) where TType : struct, Enum
    {
        var usable = new List<TModel>();
        var skipped = new List<string>();
        int total = 0;
        foreach (var entry in list ?? new List<TModel>())
        {
            if (entry is null || type(entry) is not { } t || !Enum.IsDefined(t) || weight(entry) < 0)
            {
                skipped.Add(entry is null ? "null" : $"{type(entry)}:{weight(entry)}");
                continue;
            }
            usable.Add(entry);
            total += weight(entry);
        }
        string skippedText = skipped.Count == 0 ? "" : $" (unusable entries skipped: {string.Join(", ", skipped)})";
        if (usable.Count > 0 && total > 0)
        {
            if (skipped.Count > 0) Report($"Bot settings: the {what} list{skippedText}.");
            return usable;
        }
        Report($"Bot settings: the {what} list has no entry with a positive weight{skippedText}; bots draw from the built-in list.");
        return fallback;
    }

    /// <summary>The position drawn by weight (the framework's tie-break: the first also wins a draw of 0).</summary>
    private static int DrawPosition(List<int> weights)
    {
        var positions = new List<int>(weights.Count);
        for (int i = 0; i < weights.Count; i++)
        {
            positions.Add(i);
            if (weights[i] < 0) weights[i] = 0;
        }
        return RandomHelper.IndexFromWeightList(weights, positions);
    }

    private void Report(string message)
    {
        if (m_reported.Add(message)) Debug.LogWarning(message);
    }

    // ---- defaults ----

    private static readonly List<BotCharacterTypeModel> s_defaultCharacterTypes =
        Enum.GetValues<CharacterType>().Select(t => new BotCharacterTypeModel(t, 1)).ToList();

    private static readonly List<BotPetTypeModel> s_defaultPetTypes =
        Enum.GetValues<PetType>().Select(t => new BotPetTypeModel(t, 1)).ToList();

    /// <summary>Puts default habits where the asset left a part out (null); true when something was missing.</summary>
    private static bool Repair(BotBehaviourModel m)
    {
        bool missing = false;
        T Fix<T>(T? part) where T : class, new()
        {
            if (part is not null) return part;
            missing = true;
            return new T();
        }
        m.JumpModel = Fix(m.JumpModel);
        m.LowSpeedJumpModel = Fix(m.LowSpeedJumpModel);
        foreach (var attack in new[] { m.AttackUntargetedBehaviourModel, m.AttackInRangeBehaviourModel, m.AttackGiftBehaviourModel })
        {
            if (attack is null) continue;
            attack.CheckInterval = Fix(attack.CheckInterval);
            attack.HesitationInterval = Fix(attack.HesitationInterval);
        }
        m.AttackUntargetedBehaviourModel = Fix(m.AttackUntargetedBehaviourModel);
        m.AttackInRangeBehaviourModel = Fix(m.AttackInRangeBehaviourModel);
        m.AttackGiftBehaviourModel = Fix(m.AttackGiftBehaviourModel);
        m.DashBehaviourModel = Fix(m.DashBehaviourModel);
        m.SquatBehaviourModel = Fix(m.SquatBehaviourModel);
        foreach (BotProgressProximityBehaviourModel habit in new BotProgressProximityBehaviourModel[] { m.DashBehaviourModel, m.SquatBehaviourModel })
        {
            habit.CheckInterval = Fix(habit.CheckInterval);
            habit.ProgressModel = Fix(habit.ProgressModel);
        }
        m.SquatBehaviourModel.SquatDuration = Fix(m.SquatBehaviourModel.SquatDuration);
        return missing;
    }

    private static BotBehaviourModel CreateBuiltInModel() => new()
    {
        Weight = 1,
        TrackingFreezeSeconds = 1.5f,
        JumpModel = new BotBehaviourIntervalModel(2f, 5f, 0.3f),
        LowSpeedJumpModel = new BotBehaviourIntervalModel(0.3f, 0.6f, 0.8f),
        AttackUntargetedBehaviourModel = new BotAttackBehaviourModel
        {
            CheckInterval = new BotBehaviourIntervalModel(3f, 6f, 0.2f),
            HesitationInterval = new BotBehaviourIntervalModel(0.1f, 0.3f, 0.5f),
        },
        AttackInRangeBehaviourModel = new BotAttackBehaviourModel
        {
            CheckInterval = new BotBehaviourIntervalModel(0.4f, 0.9f, 0.6f),
            HesitationInterval = new BotBehaviourIntervalModel(0.1f, 0.4f, 0.5f),
            StartAttackRange = 1.6f,
            StopAttackRange = 2.4f,
        },
        AttackGiftBehaviourModel = new BotAttackBehaviourModel
        {
            CheckInterval = new BotBehaviourIntervalModel(0.3f, 0.7f, 0.8f),
            HesitationInterval = new BotBehaviourIntervalModel(0.1f, 0.3f, 0.3f),
            StartAttackRange = 1.8f,
            StopAttackRange = 2.6f,
        },
        DashBehaviourModel = new BotDashBehaviourModel
        {
            CheckInterval = new BotBehaviourIntervalModel(3f, 5f, 0.5f),
            ProgressModel = new BotBehaviourProgressModel(BotBehaviourProgressModel.CriteriaType.BehindProgress, 0.1f),
        },
        SquatBehaviourModel = new BotSquatBehaviourModel
        {
            CheckInterval = new BotBehaviourIntervalModel(2f, 4f, 0.5f),
            ProgressModel = new BotBehaviourProgressModel(BotBehaviourProgressModel.CriteriaType.Always, 0f),
            NearPlayerAtLeast = 1,
            NearPlayerCheckRange = 2f,
            SquatDuration = new BotBehaviourIntervalModel(0.3f, 0.6f, 0.4f),
        },
    };
}
