using System.Numerics;
using Network;

/// <summary>
/// Strict readers of the arguments of calls that come from other clients: a value that is not finite or lies outside
/// what the game can produce refuses the whole call (an <see cref="ArgumentException"/>, which the view logs as one
/// line and drops), so a bad or hostile peer cannot fling, teleport or stun anything with it.
/// </summary>
public static class CallArguments
{
    /// <summary>No course reaches this far from its origin; a position beyond it is nonsense.</summary>
    public const float MAX_COORDINATE = 10_000f;
    /// <summary>How far a direction's length may be from one.</summary>
    public const float UNIT_TOLERANCE = 0.01f;

    public static float Float(this RpcArgs call, int index, float min, float max)
    {
        float value = call.Float(index);
        if (!float.IsFinite(value) || value < min || value > max)
            throw new ArgumentException($"argument {index} is {value}, outside {min}..{max}");
        return value;
    }

    /// <summary>A point of the course: finite, within <see cref="MAX_COORDINATE"/> on every axis.</summary>
    public static Vector3 Position(this RpcArgs call, int index)
    {
        var value = Finite(call, index);
        if (MathF.Abs(value.X) > MAX_COORDINATE || MathF.Abs(value.Y) > MAX_COORDINATE || MathF.Abs(value.Z) > MAX_COORDINATE)
            throw new ArgumentException($"argument {index} is {value}, beyond the course");
        return value;
    }

    /// <summary>A force or offset no longer than <paramref name="maxLength"/>.</summary>
    public static Vector3 Force(this RpcArgs call, int index, float maxLength)
    {
        var value = Finite(call, index);
        if (value.Length() > maxLength)
            throw new ArgumentException($"argument {index} is {value}, longer than {maxLength}");
        return value;
    }

    /// <summary>A unit vector.</summary>
    public static Vector3 Direction(this RpcArgs call, int index)
    {
        var value = Finite(call, index);
        if (MathF.Abs(value.Length() - 1f) > UNIT_TOLERANCE)
            throw new ArgumentException($"argument {index} is {value}, not a direction");
        return value;
    }

    private static Vector3 Finite(RpcArgs call, int index)
    {
        var value = call.Vector3(index);
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            throw new ArgumentException($"argument {index} is {value}, not finite");
        return value;
    }
}
