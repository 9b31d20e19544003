namespace Kesta.Content.Providers;

/// <summary>The integrity facts a bundle location carries.</summary>
public sealed record BundleRequestOptions(string BundleName, string Hash, uint Crc, long BundleSize);
