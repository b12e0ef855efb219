using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Options;
using RummyNine.Protocol.Account.Coins;
using RummyNine.Server.Accounts.Security;

namespace RummyNine.Server.Accounts.Coins;

/// <summary>
/// The stand-in store's receipts: a receipt names its product and the account it was bought for, and carries an HMAC
/// over both with the store's key, so the server can check that the store issued it and for whom. No money moves.
/// </summary>
public sealed class TestStoreReceipts
{
    private readonly byte[] key;

    public TestStoreReceipts(IOptions<CoinOptions> options)
    {
        var configured = options.Value.TestStoreKey;
        key = string.IsNullOrWhiteSpace(configured) ? RandomNumberGenerator.GetBytes(32) : Convert.FromBase64String(configured);
        if (key.Length < 32) throw new InvalidOperationException("Coins:TestStoreKey must hold at least 32 bytes (base64).");
    }

    public StoreReceipt Issue(string accountId, string productId)
    {
        var id = SecretTokens.NewPlayerId() + SecretTokens.NewPlayerId();
        return new StoreReceipt(id, productId, Sign(accountId, id, productId));
    }

    /// <summary>Whether the store issued this receipt for this account.</summary>
    public bool IsValid(string accountId, StoreReceipt? receipt)
    {
        if (receipt is null || string.IsNullOrEmpty(receipt.ReceiptId) || receipt.ReceiptId.Length > 64 || receipt.ProductId is null || receipt.Signature is null)
            return false;
        var expected = Encoding.ASCII.GetBytes(Sign(accountId, receipt.ReceiptId, receipt.ProductId));
        return CryptographicOperations.FixedTimeEquals(expected, Encoding.ASCII.GetBytes(receipt.Signature));
    }

    private string Sign(string accountId, string receiptId, string productId) =>
        Convert.ToBase64String(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes($"{accountId}\n{receiptId}\n{productId}")));
}
