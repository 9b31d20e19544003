using Kesta.Host.Device;
using Kesta.Host.Net;
using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using Kesta.Engine.Logging;

namespace Kesta.Bench;

/// <summary>
/// A request signature as the scripts make it (key text decoded and parsed, a new key object per call) against
/// the floor: one encryption with a key imported once.
/// </summary>
[MemoryDiagnoser]
public class DeviceSigningBench
{
    private System.Security.Cryptography.RSA floorKey = null!;
    private readonly byte[] text = Encoding.UTF8.GetBytes("PLAYER-1766400000000-level-42");
    private readonly string facts = """{"env":"test","accessKey":"ab_PLAYER_cd","appVersion":"1.0.0","channel":"gp","isGameProxy":"true","isPass":"1"}""";

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        using var pair = System.Security.Cryptography.RSA.Create(1024);
        Kesta.Host.Net.RSA.PublicKey = Convert.ToBase64String(pair.ExportSubjectPublicKeyInfo());
        floorKey = System.Security.Cryptography.RSA.Create();
        floorKey.ImportSubjectPublicKeyInfo(pair.ExportSubjectPublicKeyInfo(), out _);
    }

    [GlobalCleanup]
    public void Cleanup() => floorKey.Dispose();

    [Benchmark(Baseline = true)]
    public byte[] EncryptWithCachedKey() => floorKey.Encrypt(text, RSAEncryptionPadding.Pkcs1);

    [Benchmark]
    public string GenSign() => RequestSignature.Sign("ab_PLAYER_cd", "level", "42", DateTime.Now, TimeZoneInfo.Local);

    [Benchmark]
    public string MaskFactsLine() => SecretMask.Apply(facts);
}
