using System.Numerics;

/// <summary>
/// A gimmick placed on the map: its area (or point), rotation (degrees, counter-clockwise in
/// world space) and custom properties. Typed accessors give the documented properties with their defaults.
/// </summary>
public sealed class MapGimmick
{
    public MapGimmickType Type { get; }
    public MapShape Shape { get; }
    public float Rotation { get; }
    public MapProperties Properties { get; }

    public MapGimmick(MapGimmickType type, MapShape shape, float rotation, MapProperties properties)
    {
        Type = type;
        Shape = shape;
        Rotation = rotation;
        Properties = properties;
    }

    public int Id => Shape.Id;
    public Vector2 Position => Shape.Center;

    /// <summary>Bounce pad: factor on the base bounce force (default 1).</summary>
    public float ForceModifier => Properties.GetFloat("forceModifier", 1f);
    /// <summary>Bounce pad: degrees the throw is turned from the pad's up direction (default 0).</summary>
    public float AngleOffset => Properties.GetFloat("angleOffset", 0f);
    /// <summary>Rotator: angular speed in degrees per second (default 30).</summary>
    public float Speed => Properties.GetFloat("speed", 30f);

    /// <summary>Sign board: the tutorial notice it shows.</summary>
    public NoticeType Notice => Properties.GetEnum<NoticeType>("notice") ?? NoticeType.TutorialStart;
    /// <summary>Sign board: the tutorial step it logs.</summary>
    public TutorialProgress Progress => Properties.GetEnum<TutorialProgress>("progress") ?? TutorialProgress.StartBoard;
    public bool HasEggChecker => Properties.GetBool("hasEggChecker", false);
    public bool IsDashTutorialTrigger => Properties.GetBool("isDashTutorialTrigger", false);

    /// <summary>Reads every documented property once so a bad value fails at load time, not mid-race.</summary>
    internal void Check(string where)
    {
        switch (Type)
        {
            case MapGimmickType.BouncePad:
                if (!(ForceModifier > 0f))
                    throw new MapFormatException($"{where}: forceModifier must be > 0");
                _ = AngleOffset;
                break;
            case MapGimmickType.Rotator:
                _ = Speed;
                break;
            case MapGimmickType.SignBoard:
                if (!Properties.Has("notice") || !Properties.Has("progress"))
                    throw new MapFormatException($"{where}: a SignBoard needs the properties 'notice' (NoticeType) and 'progress' (TutorialProgress)");
                _ = Notice;
                _ = Progress;
                _ = HasEggChecker;
                _ = IsDashTutorialTrigger;
                break;
        }
        if (Type != MapGimmickType.Tree && Shape.Points.Count < 3)
            throw new MapFormatException($"{where}: a {Type} needs an area (rectangle or polygon), not a point");
    }
}
