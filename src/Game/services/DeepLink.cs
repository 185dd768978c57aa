/// <summary>What the deep-link service reports: an error, or a link with its control parameters and properties (as JSON texts).</summary>
public sealed record DeepLink(string? Error, bool HasControlParameters, string LinkJson, string PropertiesJson);
