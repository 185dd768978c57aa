/*
 * Checks the small helpers for enums, lists, strings, game objects and transforms, mostly at their
 * edges: unknown values, empty lists and single elements. Most calls are plain and need no engine;
 * destroying objects is the exception, as it shows only after a frame.
 */
using System.Numerics;
using Engine;

namespace Orvane.Tests;

public class HelperTests : FrameworkTestBase
{
    /// <summary>
    /// B has the top bit set, so compared as signed it would be negative and sort first. C is
    /// declared out of order to show that sorting goes by value.
    /// </summary>
    private enum Big : uint { A = 1, B = 0x8000_0000, C = 2 }

    [Fact]
    public void Enum_values_are_ascending_unsigned_and_parse_accepts_member_names_only()
    {
        Assert.Equal(new[] { Big.A, Big.C, Big.B }, EnumHelper.GetValues<Big>());
        Assert.Equal(Big.C, EnumHelper.Parse<Big>("C"));
        Assert.Throws<ArgumentException>(() => EnumHelper.Parse<Big>("D"));
        // Refused although 1 is A's value: only names count, and in their exact case, as "c" below
        // shows.
        Assert.Throws<ArgumentException>(() => EnumHelper.Parse<Big>("1"));
        Assert.True(EnumHelper.Parse("B", out Big b));
        Assert.Equal(Big.B, b);
        Assert.False(EnumHelper.Parse("c", out Big _));
    }

    /// <summary>
    /// A value not in the list, such as 9, gives the first element for next and the last for
    /// previous. A single element is its own neighbour.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, 3, 1, 2)]
    [InlineData(new[] { 1, 2, 3 }, 1, 2, 3)]
    [InlineData(new[] { 1, 2, 3 }, 9, 1, 3)]
    [InlineData(new[] { 5 }, 5, 5, 5)]
    public void Circular_next_and_prev_wrap_and_fall_back(int[] list, int now, int next, int prev)
    {
        Assert.Equal(next, list.CircularNext(now));
        Assert.Equal(prev, list.CircularPrev(now));
    }

    [Fact]
    public void Lists_and_strings()
    {
        var list = new List<string> { "a", "b", "a" };
        Assert.True(list.TryRemove("a"));
        // Only the first match goes; the later "a" stays.
        Assert.Equal(new[] { "b", "a" }, list);
        Assert.False(list.TryRemove("z"));
        // An empty list gives the type's default instead of throwing.
        Assert.Equal(0, new List<int>().CircularNext(4));

        Assert.Equal("cba", "abc".ReverseString());
        // Turns a written backslash and n into a real newline; other escapes such as \t stay as
        // they are.
        Assert.Equal("line1\nline2\n", "line1\\nline2\\n".FixNewlineEscapeCharacter());
        Assert.Equal("no escapes \\t here", "no escapes \\t here".FixNewlineEscapeCharacter());
    }

    private sealed class Marker : Component { }

    [Fact]
    public void Object_and_transform_helpers()
    {
        var parent = new GameObject("parent") { Layer = 7 };
        // Root and child both start on layer 1, so the checks can tell which of them takes the
        // parent's 7.
        var template = new Template("Coin", () =>
        {
            var go = new GameObject("Coin") { Layer = 1 };
            go.Transform.LocalPosition = new Vector3(1, 2, 0);
            go.Transform.LocalRotation = 30f;
            go.AddComponent<Marker>();
            new GameObject("Shine", go.Transform) { Layer = 1 };
            return go;
        });
        var marker = parent.AddChild<Marker>(template);
        Assert.NotNull(marker);
        var copy = marker!.GameObject;
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 0), copy.Transform.LocalPosition);
        Assert.Equal(30f, copy.Transform.LocalRotation);
        // Only the copy's root takes the parent's layer; "Shine" below keeps 1.
        Assert.Equal(7, copy.Layer);
        Assert.Equal(1, copy.Transform.GetChild(0).GameObject.Layer);

        Assert.Same(marker, copy.AddOrGetComponent<Marker>());
        var plain = new GameObject("plain", parent.Transform);
        // One entry per direct child, in order, with null where the component is missing.
        Assert.Equal(new Marker?[] { marker, null }, parent.Transform.GetComponentsInFirstDepth<Marker>());

        copy.Transform.LocalScale = new Vector3(2, 3, 4);
        copy.Transform.SetLocalScaleX(-2);
        Assert.Equal(new Vector3(-2, 3, 4), copy.Transform.LocalScale);
        copy.Transform.SetLocalRotationZ(90f);
        Assert.Equal(90f, copy.Transform.LocalRotation);

        parent.Transform.DestroyAllChildren();
        // Destruction takes effect as a frame runs, so the flags are read after it.
        Frame();
        Assert.True(copy.IsDestroyed);
        Assert.True(plain.IsDestroyed);
        Assert.False(parent.IsDestroyed);
        parent.Destroy();
        Frame();
        Assert.True(parent.IsDestroyed);
    }
}
