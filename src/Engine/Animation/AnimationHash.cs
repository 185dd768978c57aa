using System.Text;

namespace Engine;

/// <summary>Stable 32-bit hashes of state names (FNV-1a over UTF-8), identical in every process.</summary>
public static class AnimationHash
{
    public static int StringToHash(string name)
    {
        uint hash = 2166136261;
        foreach (byte b in Encoding.UTF8.GetBytes(name))
        {
            hash ^= b;
            hash *= 16777619;
        }
        return unchecked((int)hash);
    }
}
