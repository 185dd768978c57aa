/// <summary>Something that offers options to the debug panel.</summary>
public interface IDebugOptionContainer
{
    IReadOnlyList<DebugOption> Options { get; }
}
