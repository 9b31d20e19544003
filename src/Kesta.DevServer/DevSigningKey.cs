using System.Security.Cryptography;

namespace Kesta.DevServer;

/// <summary>
/// The development backend's signing key pair: created on first start in the data folder and reused after,
/// so the public key in the app's settings stays valid across restarts.
/// </summary>
internal static class DevSigningKey
{
    private const string SigningKeyFile = "backend-signing-key.pem";

    public static System.Security.Cryptography.RSA LoadOrCreate(string dataDirectory)
    {
        string path = Path.Combine(dataDirectory, SigningKeyFile);
        if (File.Exists(path))
        {
            var loaded = System.Security.Cryptography.RSA.Create();
            try
            {
                loaded.ImportFromPem(File.ReadAllText(path));
            }
            catch (Exception e) when (e is ArgumentException or CryptographicException or UnauthorizedAccessException or IOException)
            {
                loaded.Dispose();
                // Replacing it would silently invalidate the public key every app settings file holds.
                throw new InvalidDataException($"the signing key {path} cannot be read ({e.Message.TrimEnd('.')}); "
                    + "fix its permissions or delete it to make a new one (app settings then need the new public key)", e);
            }
            return loaded;
        }
        // 1024 bits: the app signs one PKCS #1 v1.5 block of at most 117 bytes.
        var rsa = System.Security.Cryptography.RSA.Create(1024);
        WritePrivate(path, System.Text.Encoding.ASCII.GetBytes(rsa.ExportPkcs8PrivateKeyPem()));
        return rsa;
    }

    // Private material: readable by the owner only.
    private static void WritePrivate(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string temp = path + ".tmp";
        // The mode applies only to a newly created file, so never reuse one left behind.
        File.Delete(temp);
        var open = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            open.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, open))
            stream.Write(bytes);
        File.Move(temp, path, overwrite: true);
    }
}
