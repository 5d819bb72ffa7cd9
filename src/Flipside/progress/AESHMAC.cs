using System.Security.Cryptography;
using System.Text;

namespace Flipside.Progress;

/// <summary>
/// Seals texts and bytes with AES-256-CBC (PKCS #7) and authenticates them with HMAC-SHA256, encrypt-then-MAC.
/// Sealed bytes: non-secret payload, 16-byte IV, ciphertext, 32-byte tag over everything before it. The password family
/// puts two 8-byte salts after the caller's payload and derives each 32-byte key with PBKDF2-HMAC-SHA1 (10000 iterations).
/// Text forms are UTF-8 in and standard Base64 out. Opening yields null (nothing) for a message that is not authentic;
/// nothing is decrypted before its tag has matched. Safe from any thread.
/// </summary>
public static class AESHMAC
{
    /// <summary>AES block size in bits; the IV is one block.</summary>
    public static readonly int BlockBitSize = 128;

    /// <summary>Size of each key in bits.</summary>
    public static readonly int KeyBitSize = 256;

    /// <summary>Size of each PBKDF2 salt in bits.</summary>
    public static readonly int SaltBitSize = 64;

    /// <summary>PBKDF2 iteration count.</summary>
    public static readonly int Iterations = 10000;

    /// <summary>Least number of characters in a password.</summary>
    public static readonly int MinPasswordLength = 12;

    private const int TagLength = 32;

    // Shared by every caller of NewKey; the system generator is safe for concurrent use.
    private static readonly RandomNumberGenerator Random = RandomNumberGenerator.Create();

    private static int KeyLength => KeyBitSize / 8;

    private static int IvLength => BlockBitSize / 8;

    private static int SaltLength => SaltBitSize / 8;

    /// <summary>A fresh random 256-bit key.</summary>
    public static byte[] NewKey()
    {
        var key = new byte[KeyLength];
        Random.GetBytes(key);
        return key;
    }

    /// <summary>Seals a text with two keys; returns the sealed bytes in Base64.</summary>
    public static string SimpleEncrypt(string? secretMessage, byte[]? cryptKey, byte[]? authKey, byte[]? nonSecretPayload = null)
    {
        if (string.IsNullOrEmpty(secretMessage))
        {
            throw new ArgumentException("Secret Message Required!", nameof(secretMessage));
        }

        return Convert.ToBase64String(SimpleEncrypt(Encoding.UTF8.GetBytes(secretMessage), cryptKey, authKey, nonSecretPayload));
    }

    /// <summary>Opens a Base64 text sealed with two keys; null when it is not authentic. Text that is not Base64 throws a FormatException.</summary>
    public static string? SimpleDecrypt(string? encryptedMessage, byte[]? cryptKey, byte[]? authKey, int nonSecretPayloadLength = 0)
    {
        if (string.IsNullOrWhiteSpace(encryptedMessage))
        {
            throw new ArgumentException("Encrypted Message Required!", nameof(encryptedMessage));
        }

        var plain = SimpleDecrypt(Convert.FromBase64String(encryptedMessage), cryptKey, authKey, nonSecretPayloadLength);
        return plain is null ? null : Encoding.UTF8.GetString(plain);
    }

    /// <summary>Seals a text with a password; returns the sealed bytes in Base64.</summary>
    public static string SimpleEncryptWithPassword(string? secretMessage, string? password, byte[]? nonSecretPayload = null)
    {
        if (string.IsNullOrEmpty(secretMessage))
        {
            throw new ArgumentException("Secret Message Required!", nameof(secretMessage));
        }

        return Convert.ToBase64String(SimpleEncryptWithPassword(Encoding.UTF8.GetBytes(secretMessage), password, nonSecretPayload));
    }

    /// <summary>Opens a Base64 text sealed with a password; null when it is not authentic. Text that is not Base64 throws a FormatException.</summary>
    public static string? SimpleDecryptWithPassword(string? encryptedMessage, string? password, int nonSecretPayloadLength = 0)
    {
        if (string.IsNullOrWhiteSpace(encryptedMessage))
        {
            throw new ArgumentException("Encrypted Message Required!", nameof(encryptedMessage));
        }

        var plain = SimpleDecryptWithPassword(Convert.FromBase64String(encryptedMessage), password, nonSecretPayloadLength);
        return plain is null ? null : Encoding.UTF8.GetString(plain);
    }

    /// <summary>Seals bytes with two keys: payload, IV, ciphertext, tag.</summary>
    public static byte[] SimpleEncrypt(byte[]? secretMessage, byte[]? cryptKey, byte[]? authKey, byte[]? nonSecretPayload = null)
    {
        if (cryptKey is null || cryptKey.Length != KeyLength)
        {
            throw new ArgumentException(string.Format("Key needs to be {0} bit!", KeyBitSize), nameof(cryptKey));
        }

        if (authKey is null || authKey.Length != KeyLength)
        {
            throw new ArgumentException(string.Format("Key needs to be {0} bit!", KeyBitSize), nameof(authKey));
        }

        if (secretMessage is null || secretMessage.Length == 0)
        {
            throw new ArgumentException("Secret Message Required!", nameof(secretMessage));
        }

        var payload = nonSecretPayload ?? [];
        var iv = RandomNumberGenerator.GetBytes(IvLength);
        byte[] cipherText;
        using (var aes = Aes.Create())
        {
            aes.KeySize = KeyBitSize;
            aes.BlockSize = BlockBitSize;
            aes.Key = cryptKey;
            cipherText = aes.EncryptCbc(secretMessage, iv, PaddingMode.PKCS7);
        }

        var sealedMessage = new byte[payload.Length + IvLength + cipherText.Length + TagLength];
        payload.CopyTo(sealedMessage, 0);
        iv.CopyTo(sealedMessage, payload.Length);
        cipherText.CopyTo(sealedMessage, payload.Length + IvLength);
        var body = sealedMessage.AsSpan(0, sealedMessage.Length - TagLength);
        HMACSHA256.HashData(authKey, body, sealedMessage.AsSpan(body.Length));
        return sealedMessage;
    }

    /// <summary>Opens bytes sealed with two keys; null when the message is too short or its tag does not match.</summary>
    public static byte[]? SimpleDecrypt(byte[]? encryptedMessage, byte[]? cryptKey, byte[]? authKey, int nonSecretPayloadLength = 0)
    {
        if (cryptKey is null || cryptKey.Length != KeyLength)
        {
            throw new ArgumentException(string.Format("CryptKey needs to be {0} bit!", KeyBitSize), nameof(cryptKey));
        }

        if (authKey is null || authKey.Length != KeyLength)
        {
            throw new ArgumentException(string.Format("AuthKey needs to be {0} bit!", KeyBitSize), nameof(authKey));
        }

        if (encryptedMessage is null || encryptedMessage.Length == 0)
        {
            throw new ArgumentException("Encrypted Message Required!", nameof(encryptedMessage));
        }

        ArgumentOutOfRangeException.ThrowIfNegative(nonSecretPayloadLength);
        if (encryptedMessage.Length < (long)nonSecretPayloadLength + IvLength + TagLength)
        {
            return null;
        }

        var body = encryptedMessage.AsSpan(0, encryptedMessage.Length - TagLength);
        Span<byte> expected = stackalloc byte[TagLength];
        HMACSHA256.HashData(authKey, body, expected);
        if (!CryptographicOperations.FixedTimeEquals(expected, encryptedMessage.AsSpan(body.Length)))
        {
            return null;
        }

        var iv = encryptedMessage.AsSpan(nonSecretPayloadLength, IvLength);
        var cipherText = encryptedMessage.AsSpan(nonSecretPayloadLength + IvLength, body.Length - nonSecretPayloadLength - IvLength);
        try
        {
            using var aes = Aes.Create();
            aes.KeySize = KeyBitSize;
            aes.BlockSize = BlockBitSize;
            aes.Key = cryptKey;
            return aes.DecryptCbc(cipherText, iv, PaddingMode.PKCS7);
        }
        catch (CryptographicException)
        {
            // Authentic bytes that do not decrypt under this key (wrong crypt key, or a ciphertext that is not whole blocks).
            return null;
        }
    }

    /// <summary>Seals bytes with a password: payload, two salts, IV, ciphertext, tag.</summary>
    public static byte[] SimpleEncryptWithPassword(byte[]? secretMessage, string? password, byte[]? nonSecretPayload = null)
    {
        var payload = nonSecretPayload ?? [];
        CheckPassword(password);
        if (secretMessage is null || secretMessage.Length == 0)
        {
            throw new ArgumentException("Secret Message Required!", nameof(secretMessage));
        }

        var saltedPayload = new byte[payload.Length + 2 * SaltLength];
        payload.CopyTo(saltedPayload, 0);
        var cryptSalt = saltedPayload.AsSpan(payload.Length, SaltLength);
        var authSalt = saltedPayload.AsSpan(payload.Length + SaltLength, SaltLength);
        RandomNumberGenerator.Fill(cryptSalt);
        RandomNumberGenerator.Fill(authSalt);
        var cryptKey = DeriveKey(password!, cryptSalt);
        var authKey = DeriveKey(password!, authSalt);
        try
        {
            return SimpleEncrypt(secretMessage, cryptKey, authKey, saltedPayload);
        }
        finally
        {
            CryptographicOperations.ZeroMemory(cryptKey);
            CryptographicOperations.ZeroMemory(authKey);
        }
    }

    /// <summary>Opens bytes sealed with a password; null when the message is too short or not authentic under it.</summary>
    public static byte[]? SimpleDecryptWithPassword(byte[]? encryptedMessage, string? password, int nonSecretPayloadLength = 0)
    {
        CheckPassword(password);
        if (encryptedMessage is null || encryptedMessage.Length == 0)
        {
            throw new ArgumentException("Encrypted Message Required!", nameof(encryptedMessage));
        }

        ArgumentOutOfRangeException.ThrowIfNegative(nonSecretPayloadLength);
        if (encryptedMessage.Length < (long)nonSecretPayloadLength + 2 * SaltLength + IvLength + TagLength)
        {
            return null;
        }

        var cryptKey = DeriveKey(password!, encryptedMessage.AsSpan(nonSecretPayloadLength, SaltLength));
        var authKey = DeriveKey(password!, encryptedMessage.AsSpan(nonSecretPayloadLength + SaltLength, SaltLength));
        try
        {
            return SimpleDecrypt(encryptedMessage, cryptKey, authKey, nonSecretPayloadLength + 2 * SaltLength);
        }
        finally
        {
            CryptographicOperations.ZeroMemory(cryptKey);
            CryptographicOperations.ZeroMemory(authKey);
        }
    }

    private static void CheckPassword(string? password)
    {
        if (string.IsNullOrEmpty(password) || password.Length < MinPasswordLength)
        {
            throw new ArgumentException(string.Format("Must have a password of at least {0} characters!", MinPasswordLength), nameof(password));
        }
    }

    private static byte[] DeriveKey(string password, ReadOnlySpan<byte> salt) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA1, KeyLength);
}
