/*
 * BundleSystem works through this contract: it hands a new loader its variant through SetVariants
 * before putting it in use, then forwards loads, hash queries and unloads to it.
 */
using System.Collections;

namespace Orvane;

/// <summary>Loads assets by bundle and asset name; maps bundle names to the chosen variant.</summary>
public interface IAssetLoader
{
    bool SetVariants(string[] variants);
    T? LoadAsset<T>(string bundle, string asset) where T : class;
    T[] LoadAllAsset<T>(string bundle, string asset) where T : class;
    IEnumerator LoadAssetAsync<T>(string bundle, string asset, Action<T?>? callback) where T : class;
    IEnumerator LoadAllAssetAsync<T>(string bundle, string asset, Action<T[]?>? callback) where T : class;
    Hash128 GetBundleHash(string bundle);
    string[] GetAllAssetNames(string bundle);
    void UnloadBundle(string bundle);
    void UnloadAllBundles();
    /// <summary>
    /// BundleSystem passes its marked names as the ones to keep.
    /// </summary>
    void SafeUnloadBundles(IEnumerable<string> keep);
}
