/*
 * Checks the sealing of save text and bytes, with a password or with two keys, against the
 * platform's own cryptography. A sealed message is an optional plain payload, two 8-byte salts
 * when a password is used, a 16-byte IV, the AES-CBC ciphertext and a 32-byte HMAC-SHA256 tag over
 * everything before it. Opening gives null when the tag, the length or the padding does not fit,
 * and exceptions are kept for wrong arguments and text that is not Base64. The string overloads
 * carry the same bytes as Base64.
 */
using System.Security.Cryptography;
using System.Text;
using Flipside.Progress;

namespace Flipside.Tests.Progress;

public sealed class AESHMACTests
{
    /// <summary>
    /// Used as plain text, not parsed: its UTF-8 bytes go into the key derivation. It has to stay
    /// at least 12 characters long.
    /// </summary>
    private const string Password = "A7D2F310-6E5B-4C91-B2A6-0F3D9E1C5B74";

    /// <summary>
    /// The fixed parts take 8 + 8 + 16 + 32 = 64 bytes, and the text is padded up to the next whole
    /// block. One byte gives 64 + 16 = 80, 16 bytes need a second block and give 96, and 300 pad to
    /// 304 and give 368. Base64 writes 4 characters for every 3 bytes begun, so 80 bytes become 27
    /// × 4 = 108.
    /// </summary>
    [Theory]
    [InlineData(1, 80, 108)]
    [InlineData(15, 80, 108)]
    [InlineData(16, 96, 128)]
    [InlineData(300, 368, 492)]
    public void PasswordSealingHasTheDocumentedSizes(int textBytes, int sealedBytes, int base64Chars)
    {
        var text = new string('x', textBytes);
        Assert.Equal(sealedBytes, AESHMAC.SimpleEncryptWithPassword(Encoding.UTF8.GetBytes(text), Password).Length);
        var sealedText = AESHMAC.SimpleEncryptWithPassword(text, Password);
        Assert.Equal(base64Chars, sealedText.Length);
        Assert.Equal(text, AESHMAC.SimpleDecryptWithPassword(sealedText, Password));
    }

    [Fact]
    public void TheSealedBytesFollowTheLayoutToTheByte()
    {
        var secret = Encoding.UTF8.GetBytes("{\"RunCount\":3}");
        var payload = new byte[] { 9, 8, 7 };
        // With a 3-byte payload the salts lie at 3..11 and 11..19, the IV at 19..35 and the
        // ciphertext from 35 up to the last 32 bytes. The test rebuilds keys, tag and text from
        // these ranges without the class, so a change to the layout, the iteration count or the
        // hash would leave existing sealed data unreadable and fails here.
        var sealedBytes = AESHMAC.SimpleEncryptWithPassword(secret, Password, payload);

        Assert.Equal(payload, sealedBytes[..3]);
        var cryptKey = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(Password), sealedBytes[3..11], 10000, HashAlgorithmName.SHA1, 32);
        var authKey = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(Password), sealedBytes[11..19], 10000, HashAlgorithmName.SHA1, 32);
        // The tag covers the payload and the salts too, so the payload is readable by anyone but
        // cannot be changed unnoticed.
        Assert.Equal(HMACSHA256.HashData(authKey, sealedBytes[..^32]), sealedBytes[^32..]);
        using var aes = Aes.Create();
        aes.Key = cryptKey;
        Assert.Equal(secret, aes.DecryptCbc(sealedBytes[35..^32], sealedBytes[19..35], PaddingMode.PKCS7));
        // The payload length is not stored in the message; whoever opens it must pass the same 3.
        Assert.Equal(secret, AESHMAC.SimpleDecryptWithPassword(sealedBytes, Password, 3));
    }

    [Fact]
    public void KeyFamilySealsASixteenByteSecretIntoTwoBlocksAndOpensIt()
    {
        var cryptKey = AESHMAC.NewKey();
        var authKey = AESHMAC.NewKey();
        Assert.Equal(32, cryptKey.Length);
        Assert.NotEqual(cryptKey, authKey);
        var secret = Enumerable.Range(0, 16).Select(i => (byte)i).ToArray();

        var sealedBytes = AESHMAC.SimpleEncrypt(secret, cryptKey, authKey, [1, 2]);
        // Payload 2, IV 16, ciphertext 32, tag 32. PKCS7 always adds padding, so a secret that
        // fills one block exactly gains a whole block more. There are no salts, as the keys are
        // given directly.
        Assert.Equal(2 + 16 + 32 + 32, sealedBytes.Length);
        Assert.Equal(secret, AESHMAC.SimpleDecrypt(sealedBytes, cryptKey, authKey, 2));
        // With the wrong authentication key the tag does not match, and the result is null
        // although the crypt key is right.
        Assert.Null(AESHMAC.SimpleDecrypt(sealedBytes, cryptKey, AESHMAC.NewKey(), 2));

        // Under the right authentication key a wrong crypt key cannot be told from the right one: it usually breaks the
        // padding (null), but about one time in 256 the garbage ends in valid padding. Either way the secret stays sealed.
        Assert.NotEqual(secret, AESHMAC.SimpleDecrypt(sealedBytes, AESHMAC.NewKey(), authKey, 2));

        // Characters outside ASCII show that the string overloads encode and decode the text the
        // same way.
        var sealedText = AESHMAC.SimpleEncrypt("灵魂 souls", cryptKey, authKey);
        Assert.Equal("灵魂 souls", AESHMAC.SimpleDecrypt(sealedText, cryptKey, authKey));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(31)]
    [InlineData(32)]
    [InlineData(33)]
    [InlineData(256)]
    [InlineData(1000)]
    public void KeySealingPadsToWholeBlocksAroundEveryBoundaryAndOpensBack(int length)
    {
        var cryptKey = AESHMAC.NewKey();
        var authKey = AESHMAC.NewKey();
        var secret = new byte[length];
        Random.Shared.NextBytes(secret);

        var sealedBytes = AESHMAC.SimpleEncrypt(secret, cryptKey, authKey);

        // Integer division gives the number of full blocks, and one more is always added: 15 bytes
        // make 16 of ciphertext, 16 and 17 make 32, and 32 makes 48. The IV and the tag add 48 to
        // that.
        Assert.Equal(16 + 16 * ((length / 16) + 1) + 32, sealedBytes.Length);
        Assert.Equal(secret, AESHMAC.SimpleDecrypt(sealedBytes, cryptKey, authKey));
    }

    [Fact]
    public void ChangingAnySingleByteOfASealedMessageYieldsNothing()
    {
        var sealedBytes = AESHMAC.SimpleEncryptWithPassword("{}"u8.ToArray(), Password);
        Assert.Equal(80, sealedBytes.Length);
        // Opening the untouched message first proves that the nulls below come from the changed
        // byte.
        Assert.Equal("{}"u8.ToArray(), AESHMAC.SimpleDecryptWithPassword(sealedBytes, Password));

        for (var position = 0; position < sealedBytes.Length; position++)
        {
            // A fresh copy for each position keeps the changes from adding up. The flipped bit
            // moves with the position, and the loop runs through salts, IV, ciphertext and tag
            // alike.
            var tampered = (byte[])sealedBytes.Clone();
            tampered[position] ^= (byte)(1 << (position % 8));
            Assert.True(AESHMAC.SimpleDecryptWithPassword(tampered, Password) is null, $"byte {position} changed but the message opened");
        }
    }

    /// <summary>
    /// The shortest possible password message is 80 bytes, so 79 is one too few and 3 does not even
    /// hold a salt. Both must give null, not an index error, and the shortened bytes are encoded
    /// anew so that the text overload gets valid Base64.
    /// </summary>
    [Theory]
    [InlineData(79)]
    [InlineData(3)]
    public void AMessageTooShortToHoldSaltsIvAndTagYieldsNothing(int length)
    {
        var sealedBytes = AESHMAC.SimpleEncryptWithPassword("{}"u8.ToArray(), Password);
        var shortened = sealedBytes[..length];
        Assert.Null(AESHMAC.SimpleDecryptWithPassword(shortened, Password));
        Assert.Null(AESHMAC.SimpleDecryptWithPassword(Convert.ToBase64String(shortened), Password));
    }

    [Fact]
    public void TwoSealsOfOneTextDifferAndBothOpen()
    {
        var first = AESHMAC.SimpleEncryptWithPassword("{\"SoulsAvailable\":5}", Password);
        var second = AESHMAC.SimpleEncryptWithPassword("{\"SoulsAvailable\":5}", Password);
        // Salts and IV are drawn anew for every seal, so equal texts cannot be recognised by
        // comparing their sealed forms.
        Assert.NotEqual(first, second);
        Assert.Equal("{\"SoulsAvailable\":5}", AESHMAC.SimpleDecryptWithPassword(first, Password));
        Assert.Equal("{\"SoulsAvailable\":5}", AESHMAC.SimpleDecryptWithPassword(second, Password));
    }

    [Fact]
    public void AnotherPasswordOpensNothingAndNonBase64TextIsAFormatError()
    {
        var sealedText = AESHMAC.SimpleEncryptWithPassword("{}", Password);
        Assert.Null(AESHMAC.SimpleDecryptWithPassword(sealedText, "another password"));
        // The exclamation mark is outside the Base64 alphabet, so decoding itself throws. Callers
        // reading stored text must expect this exception as well as null.
        Assert.Throws<FormatException>(() => AESHMAC.SimpleDecryptWithPassword("not base64!", Password));
    }

    /// <summary>
    /// Each row holds a label for the failure text, the call, the expected message and the
    /// parameter name. Sealing reports either key with the same words, so there only the parameter
    /// name tells which one was wrong; opening names the key in the message too.
    /// </summary>
    public static TheoryData<string, Action, string, string> ArgumentFaults()
    {
        var key = AESHMAC.NewKey();
        // 16 bytes are 128 bits, a size AES itself would accept, so the class has to enforce 256
        // bits on its own.
        var shortKey = new byte[16];
        // Long enough to pass for a message, so the calls that use it can only fail on the key or
        // the password. These must throw before the tag is checked, which would otherwise give
        // null.
        var message = new byte[80];
        return new TheoryData<string, Action, string, string>
        {
            { "seal bytes, short crypt key", () => AESHMAC.SimpleEncrypt([1], shortKey, key), "Key needs to be 256 bit!", "cryptKey" },
            { "seal bytes, no crypt key", () => AESHMAC.SimpleEncrypt([1], null, key), "Key needs to be 256 bit!", "cryptKey" },
            { "seal bytes, short auth key", () => AESHMAC.SimpleEncrypt([1], key, shortKey), "Key needs to be 256 bit!", "authKey" },
            { "seal text, short crypt key", () => AESHMAC.SimpleEncrypt("a", shortKey, key), "Key needs to be 256 bit!", "cryptKey" },
            { "open bytes, short crypt key", () => AESHMAC.SimpleDecrypt(message, shortKey, key), "CryptKey needs to be 256 bit!", "cryptKey" },
            { "open bytes, no auth key", () => AESHMAC.SimpleDecrypt(message, key, null), "AuthKey needs to be 256 bit!", "authKey" },
            { "open text, short auth key", () => AESHMAC.SimpleDecrypt("AAAA", key, shortKey), "AuthKey needs to be 256 bit!", "authKey" },
            { "seal bytes, empty secret", () => AESHMAC.SimpleEncrypt([], key, key), "Secret Message Required!", "secretMessage" },
            { "seal bytes, no secret", () => AESHMAC.SimpleEncrypt((byte[]?)null, key, key), "Secret Message Required!", "secretMessage" },
            { "seal text, empty secret", () => AESHMAC.SimpleEncrypt("", key, key), "Secret Message Required!", "secretMessage" },
            { "seal text with password, empty secret", () => AESHMAC.SimpleEncryptWithPassword("", Password), "Secret Message Required!", "secretMessage" },
            { "seal text with password, no secret", () => AESHMAC.SimpleEncryptWithPassword((string?)null, Password), "Secret Message Required!", "secretMessage" },
            { "seal bytes with password, empty secret", () => AESHMAC.SimpleEncryptWithPassword(Array.Empty<byte>(), Password), "Secret Message Required!", "secretMessage" },
            { "open bytes, empty message", () => AESHMAC.SimpleDecrypt([], key, key), "Encrypted Message Required!", "encryptedMessage" },
            { "open text, empty message", () => AESHMAC.SimpleDecrypt("", key, key), "Encrypted Message Required!", "encryptedMessage" },
            { "open text with password, empty message", () => AESHMAC.SimpleDecryptWithPassword("", Password), "Encrypted Message Required!", "encryptedMessage" },
            { "open bytes with password, no message", () => AESHMAC.SimpleDecryptWithPassword((byte[]?)null, Password), "Encrypted Message Required!", "encryptedMessage" },
            { "seal with an 11-character password", () => AESHMAC.SimpleEncryptWithPassword("a", "12345678901"), "Must have a password of at least 12 characters!", "password" },
            { "seal with no password", () => AESHMAC.SimpleEncryptWithPassword([1], null), "Must have a password of at least 12 characters!", "password" },
            { "open with an empty password", () => AESHMAC.SimpleDecryptWithPassword(message, ""), "Must have a password of at least 12 characters!", "password" },
            { "open text with an 11-character password", () => AESHMAC.SimpleDecryptWithPassword("AAAA", "12345678901"), "Must have a password of at least 12 characters!", "password" },
        };
    }

    [Theory]
    [MemberData(nameof(ArgumentFaults))]
    public void ArgumentFaultsCarryTheirMessageAndArgumentName(string fault, Action call, string message, string argument)
    {
        // Throws accepts the exact type only, so a missing argument has to give a plain
        // ArgumentException and not ArgumentNullException.
        var e = Assert.Throws<ArgumentException>(call);
        Assert.Equal(argument, e.ParamName);
        // ArgumentException appends the parameter name to its message, so the expected text is
        // built through the same type. True is used in place of Equal to get the row's label into
        // the failure.
        Assert.True(e.Message == new ArgumentException(message, argument).Message, $"{fault}: {e.Message}");
    }

    [Fact]
    public void ATwelveCharacterPasswordIsAccepted()
    {
        // The accepted side of the limit; the 11-character rows above are the refused side.
        var sealedText = AESHMAC.SimpleEncryptWithPassword("a", "123456789012");
        Assert.Equal("a", AESHMAC.SimpleDecryptWithPassword(sealedText, "123456789012"));
    }

    [Fact]
    public void SealingFromManyThreadsAtOnceStaysCorrect()
    {
        var results = new string?[8];
        // Each iteration writes only its own slot, so the array needs no lock. Any state that the
        // calls share inside the class and that does not bear parallel use would show as a null, a
        // wrong number or an exception.
        Parallel.For(0, results.Length, i =>
            results[i] = AESHMAC.SimpleDecryptWithPassword(AESHMAC.SimpleEncryptWithPassword($"{{\"RunCount\":{i}}}", Password), Password));
        Assert.Equal(Enumerable.Range(0, 8).Select(i => $"{{\"RunCount\":{i}}}"), results);
    }
}
