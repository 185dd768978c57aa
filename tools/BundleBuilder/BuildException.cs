namespace BundleBuilder;

/// <summary>A build that cannot go on; its message is the one line the tool prints.</summary>
public sealed class BuildException(string message) : Exception(message);
