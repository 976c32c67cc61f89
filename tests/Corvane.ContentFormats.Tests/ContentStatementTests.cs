/*
 * Checks how ContentStatement ties a signed statement to the exact bytes of a listing. One test
 * opens a stored signature file under its stored key, which pins the format on disk. Another signs
 * with a fresh P-256 key and then changes one input at a time, expecting null rather than an
 * exception for each mismatch. The last pins where the signature file lies.
 */
using System.Security.Cryptography;
using System.Text;

namespace Corvane.ContentFormats.Tests;

public sealed class ContentStatementTests
{
    // A listing and its signature file as an earlier build of the content tool wrote them, with its public key.
    private const string EarlierKey =
        "MFkwEwYHKoZIzj0CAQYIKoZIzj0DAQcDQgAE4fcVzY6Y4yDmE0dle1kLsB1jDFxD3cABE0beqlTX9DSJKxR+qXDTiGpC88fXN+xa7S16/DCONn40qgpNe1v6dQ==";

    /// <summary>
    /// The signature covers a digest of these exact bytes, so changing even the closing line feed
    /// makes the stored signature useless.
    /// </summary>
    private const string EarlierListing = "game/a.vexa|0cc175b9c0f1b6a831c399e269772661\n";

    private const string EarlierSignature =
        "{\"statement\":\"eyJhcHAiOiJnYW1lIiwicGF0aCI6ImdhbWUudHh0Iiwic2hhMjU2IjoiY2Q2NWMyNTQxNzQ0MjZkNDUwNTlhMjgzZmVlMjQwNDg3NzgxOTRjYTAyYTljNmNmMTdjMzI1ZGU5MGE3ZGU0MyIsInZlcnNpb24iOjIsInNlcXVlbmNlIjoxNzY3MjI1NjAwLCJleHBpcmVzIjo0MTAyNDQ0ODAwfQ==\"," +
        "\"signature\":\"0xHTdOmIlNxgfldCr4IRxLcKniJp3kwn5dp3tHaXaNrmScwZ3oqGzVaDkEv2X598p8UddZgltpaCOh8k4yRqWg==\"}\n";

    [Fact]
    public void A_signature_file_written_by_an_earlier_build_still_opens_for_its_listing()
    {
        var statement = ContentStatement.OpenFor(Encoding.UTF8.GetBytes(EarlierListing), Encoding.UTF8.GetBytes(EarlierSignature), EarlierKey);

        // Compared by value. Expanded is left unset here, so the opened statement must hold its
        // default there too.
        Assert.Equal(new ContentStatement
        {
            App = "game",
            Path = "game.txt",
            Sha256 = ContentStatement.DigestOf(Encoding.UTF8.GetBytes(EarlierListing)),
            Version = 2,
            Sequence = 1767225600,
            Expires = 4102444800,
        }, statement);
    }

    [Fact]
    public void A_statement_opens_only_under_its_key_and_for_the_bytes_it_names()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        // A second valid key pair, so that a refusal can come only from the key being the wrong
        // one and not from a malformed signature.
        using var stranger = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var publicKey = Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
        var data = "a|0cc175b9c0f1b6a831c399e269772661\n"u8.ToArray();
        var statement = new ContentStatement
        {
            App = "game", Path = "game.zip.txt", Sha256 = ContentStatement.DigestOf(data), Version = 3, Sequence = 7, Expires = 100, Expanded = 4096,
        };
        var signature = statement.Sign(key);

        Assert.Equal((byte)'\n', signature[^1]);
        Assert.Equal(statement, ContentStatement.OpenFor(data, signature, publicKey));
        // Same length and shape as the signed listing with only the path changed, so the digest
        // alone tells them apart.
        Assert.Null(ContentStatement.OpenFor("b|0cc175b9c0f1b6a831c399e269772661\n"u8, signature, publicKey));
        Assert.Null(ContentStatement.OpenFor(data, statement.Sign(stranger), publicKey));
        Assert.Null(ContentStatement.OpenFor(data, null, publicKey));
        Assert.Null(ContentStatement.OpenFor(data, signature, null));
        Assert.Null(ContentStatement.OpenFor(data, signature, "not a key"));
        // Four more base64 characters put three extra bytes before the signature while the JSON
        // stays well formed. The replacement also relies on Sign writing the field without spaces;
        // otherwise nothing would change and the next assertion would fail.
        var forged = Encoding.UTF8.GetString(signature).Replace("\"signature\":\"", "\"signature\":\"AAAA", StringComparison.Ordinal);
        Assert.Null(ContentStatement.OpenFor(data, Encoding.UTF8.GetBytes(forged), publicKey));
        Assert.Null(ContentStatement.OpenFor(data, "{not json"u8.ToArray(), publicKey));
    }

    [Fact]
    public void The_signature_lies_beside_the_file_it_signs()
    {
        Assert.Equal("ios/test/2/game.txt.sig", ContentStatement.SignatureFileOf("ios/test/2/game.txt"));
    }
}
