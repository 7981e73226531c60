using System.Security.Cryptography;
using System.Text;
using Org.BouncyCastle.Crypto;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Paddings;
using Org.BouncyCastle.Crypto.Parameters;

namespace Gunfray.Core;

/// <summary>
/// The save file's enciphering: Base64 of salt (32 bytes), IV (32 bytes) and ciphertext; the key is 32
/// bytes of PBKDF2-HMAC-SHA1 (1000 rounds) over the password; Rijndael with a 256-bit block in CBC with
/// PKCS#7. The file format is fixed by existing saves, hence the 256-bit block .NET's AES lacks.
/// </summary>
public static class SaveFileCipher
{
    public const int SaltSize = 32;
    public const int IvSize = 32;
    public const int KeySize = 32;
    public const int Iterations = 1000;

    public static string Encrypt(string plainText, string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltSize);
        var iv = RandomNumberGenerator.GetBytes(IvSize);
        var cipher = Cipher(true, DeriveKey(password, salt), iv);
        var body = cipher.DoFinal(Encoding.UTF8.GetBytes(plainText));
        var all = new byte[SaltSize + IvSize + body.Length];
        salt.CopyTo(all, 0);
        iv.CopyTo(all, SaltSize);
        body.CopyTo(all, SaltSize + IvSize);
        return Convert.ToBase64String(all);
    }

    /// <summary>Throws when the text is not Base64, too short, or does not decipher with this password.</summary>
    public static string Decrypt(string base64, string password)
    {
        var all = Convert.FromBase64String(base64.Trim());
        if (all.Length < SaltSize + IvSize + 32)
            throw new InvalidDataException($"enciphered data is {all.Length} bytes, too short for salt, IV and one block");
        var salt = all.AsSpan(0, SaltSize).ToArray();
        var iv = all.AsSpan(SaltSize, IvSize).ToArray();
        var cipher = Cipher(false, DeriveKey(password, salt), iv);
        try
        {
            var plain = cipher.DoFinal(all, SaltSize + IvSize, all.Length - SaltSize - IvSize);
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(plain);
        }
        catch (CryptoException e)
        {
            throw new InvalidDataException("enciphered data does not decipher (wrong password or damaged file)", e);
        }
    }

    static byte[] DeriveKey(string password, byte[] salt) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA1, KeySize);

    static PaddedBufferedBlockCipher Cipher(bool encrypt, byte[] key, byte[] iv)
    {
        var cipher = new PaddedBufferedBlockCipher(new CbcBlockCipher(new RijndaelEngine(256)), new Pkcs7Padding());
        cipher.Init(encrypt, new ParametersWithIV(new KeyParameter(key), iv));
        return cipher;
    }
}
