/*
 * Turns save text into Base64 and back. The bytes are a 32-byte salt, a 32-byte IV and then the
 * ciphertext, and both directions get their key from the password and salt through Cipher, so
 * layout and key settings must change together.
 */
using System.Security.Cryptography;
using System.Text;
using Org.BouncyCastle.Crypto.Digests;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Generators;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Paddings;
using Org.BouncyCastle.Crypto.Parameters;

namespace Gunfray.Tests.Headless;

/// <summary>
/// The save file's format written out a second way (BouncyCastle's own PBKDF2), so tests read and write
/// files without going through the game's code path.
/// </summary>
public static class SaveFileCipherReference
{
    /// <summary>
    /// Has to match the game's own, or every file made here would be refused as damaged.
    /// </summary>
    public const string Password = "m!r&tt*u(~";

    static PaddedBufferedBlockCipher Cipher(bool encrypt, string password, byte[] salt, byte[] iv)
    {
        var gen = new Pkcs5S2ParametersGenerator(new Sha1Digest());
        gen.Init(Encoding.UTF8.GetBytes(password), salt, 1000);
        var key = (KeyParameter)gen.GenerateDerivedMacParameters(256);
        // The block is 256 bits wide, not the 128 of AES, which is why the IV takes 32 bytes.
        var cipher = new PaddedBufferedBlockCipher(new CbcBlockCipher(new RijndaelEngine(256)), new Pkcs7Padding());
        cipher.Init(encrypt, new ParametersWithIV(key, iv));
        return cipher;
    }

    public static string Decrypt(string base64, string password = Password)
    {
        var all = Convert.FromBase64String(base64);
        var cipher = Cipher(false, password, all[..32], all[32..64]);
        return Encoding.UTF8.GetString(cipher.DoFinal(all, 64, all.Length - 64));
    }

    public static string Encrypt(string json, string password = Password)
    {
        // Fresh random values on each call make two encryptions of the same text differ.
        var salt = RandomNumberGenerator.GetBytes(32);
        var iv = RandomNumberGenerator.GetBytes(32);
        var body = Cipher(true, password, salt, iv).DoFinal(Encoding.UTF8.GetBytes(json));
        return Convert.ToBase64String([.. salt, .. iv, .. body]);
    }
}
