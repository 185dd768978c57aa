/*
 * Stands in for a state stream in memory: values are boxed into a list as they are written, and a
 * reader hands them back in the same order, checking the type of each.
 */
using System.Numerics;

/// <summary>Keeps written values in order and reads them back; a wrong type read is a damaged stream.</summary>
public sealed class RecordingStream : IStateStreamWriter
{
    public readonly List<object> Values = new();

    public void Write(Vector3 value) => Values.Add(value);
    public void Write(float value) => Values.Add(value);
    public void Write(int value) => Values.Add(value);
    public void Write(bool value) => Values.Add(value);
    public void Write(string value) => Values.Add(value);

    /// <summary>
    /// Each reader starts at the first value with its own position, but shares the live list, so
    /// later writes are visible to it.
    /// </summary>
    public IStateStreamReader Reader() => new ListReader(Values);

    private sealed class ListReader(List<object> values) : IStateStreamReader
    {
        private int m_next;
        /// <summary>
        /// No conversion takes place: an int read as a float throws, and so does a null string. The
        /// position advances only when the type matches.
        /// </summary>
        private T Next<T>() => m_next < values.Count && values[m_next] is T t ? (T)values[m_next++] : throw new InvalidDataException("stream ended or value of another type");
        public Vector3 ReadVector3() => Next<Vector3>();
        public float ReadFloat() => Next<float>();
        public int ReadInt() => Next<int>();
        public bool ReadBool() => Next<bool>();
        public string ReadString() => Next<string>();
    }
}
