using System.Security.Cryptography;
using Grimbo.Model.Persist;

namespace Grimbo.Model.Tests.Persist;

public class StringEncryptorTests
{
    // The cipher texts were made by make_fixtures.py with the cryptography package (and checked
    // against openssl enc -aes-256-cbc): the game must give the same bytes, both ways.
    [Theory]
    [InlineData("known_jp_plain.txt", "known_jp_cipher.txt")]
    [InlineData("handmade_slot.json", "handmade_slot.txt")]
    public void Matches_the_independent_tool_both_ways(string plainFile, string cipherFile)
    {
        string plain = Fixtures.Text(plainFile);
        string cipher = Fixtures.Text(cipherFile);
        Assert.Equal(cipher, StringEncryptor.Encrypt(plain));
        Assert.Equal(plain, StringEncryptor.Decrypt(cipher));
    }

    [Fact]
    public void Key_and_vector_are_one_pbkdf2_stream()
    {
        StringEncryptor.GenerateKeyFromPassword(256, out var key, 128, out var iv);
        Assert.Equal((32, 16), (key.Length, iv.Length));
        var settings = SaveKeySettings.Load(SaveKeySettings.ShippedPath, null);
        byte[] stream = Rfc2898DeriveBytes.Pbkdf2(settings.Password, System.Text.Encoding.UTF8.GetBytes(settings.Salt), 1000, HashAlgorithmName.SHA1, 48);
        Assert.Equal(stream[..32], key);
        Assert.Equal(stream[32..], iv);
    }

    [Theory]
    [InlineData("not base64 at all!", typeof(FormatException))]
    [InlineData("AAAA", typeof(CryptographicException))]                      // 3 bytes: not a whole block
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==", typeof(CryptographicException))]  // one block, padding wrong
    public void Refuses_damaged_text(string text, Type expected)
    {
        var e = Record.Exception(() => StringEncryptor.Decrypt(text));
        Assert.IsAssignableFrom(expected, e);
    }
}

public class SaveKeySettingsTests
{
    [Fact]
    public void The_players_file_replaces_the_shipped_one_as_a_whole()
    {
        var player = SaveKeySettings.Load(SaveKeySettings.ShippedPath, "{ \"SaveSalt\": \"playerSalt99\", \"SavePassword\": \"playerPass1\" }"u8.ToArray());
        Assert.Equal(("playerPass1", "playerSalt99"), (player.Password, player.Salt));
        Assert.DoesNotContain("player", player.ToString());
    }

    // A key file that says less, more or something else than the two members is refused: falling back to
    // another key would make the player's slots unreadable.
    [Theory]
    [InlineData("""{"SavePassword":"abcdefgh"}""", "no \"SaveSalt\"")]
    [InlineData("""{"SaveSalt":"abcdefgh"}""", "no \"SavePassword\"")]
    [InlineData("""{"SavePasword":"secretpw1","SaveSalt":"abcdefgh"}""", "unknown member \"SavePasword\"")]
    [InlineData("""{"SavePassword":"secretpw1","SaveSalt":"abcdefgh","SaveSalt":"abcdefgh"}""", "given twice")]
    [InlineData("""["secretpw1"]""", "not a JSON object")]
    [InlineData("""{"SavePassword":"abcdefgh","SaveSalt":"short"}""", "shorter than 8 bytes")]
    [InlineData("""{"SavePassword":1,"SaveSalt":"abcdefgh"}""", "not a string")]
    [InlineData("""{"SavePassword":"secretpw1", """, "not valid JSON")]
    public void Bad_settings_are_refused_without_echoing_the_secret(string json, string reason)
    {
        var e = Assert.Throws<SaveKeyException>(() => SaveKeySettings.Parse(json));
        Assert.Contains(reason, e.Message);
        Assert.DoesNotContain("secretpw1", e.Message);
    }
}
