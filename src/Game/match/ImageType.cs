/// <summary>A parallax layer tiles seamlessly or scatters instances.</summary>
public enum ImageType
{
    Seamless = 0,
    Instance = 1,
}
