/// <summary>A value that can be kept in a save file; it names its own file format, so no save passes through <c>object</c>.</summary>
public interface ISavable<TSelf> where TSelf : ISavable<TSelf>
{
    static abstract ISaveFormat<TSelf> SaveFormat { get; }
}
