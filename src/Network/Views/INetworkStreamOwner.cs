namespace Network;

/// <summary>
/// A component that writes and reads its object's whole stream entry itself, the transform's sample included, so that
/// a damaged entry is dropped whole. A <see cref="NetworkTransformSmoother"/> on such an object does not observe itself.
/// </summary>
public interface INetworkStreamOwner
{
}
