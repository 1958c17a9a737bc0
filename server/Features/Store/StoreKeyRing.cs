using System.Security.Cryptography;
using Server.Hosting;
using Vendors.StoreReceipts;

namespace Server.Features.Store;

/// <summary>
/// The keys the store module works with, read once at start: the platform store's public key that checks receipts
/// (<c>--store-public-key</c>), and, where the simulated store runs, its signer, whose public half checks receipts when
/// no other key is given. A key file that cannot be read stops the start.
/// </summary>
public sealed class StoreKeyRing
{
    private StoreKeyRing(ECDsa? verifier, StoreReceiptSigner? signer)
    {
        Verifier = verifier;
        Signer = signer;
    }

    /// <summary>Checks receipts; null when the server knows no store key.</summary>
    public ECDsa? Verifier { get; }

    /// <summary>The simulated store's signer; null where payments belong to the platform store.</summary>
    public StoreReceiptSigner? Signer { get; }

    public static StoreKeyRing Load(ServerOptions options)
    {
        try
        {
            StoreReceiptSigner? signer = null;
            ECDsa? simulatedPublic = null;
            if (options.SimulatedStoreKeyPath is { } keyFile)
            {
                var key = StoreKeys.LoadOrCreatePrivate(keyFile);
                signer = new StoreReceiptSigner(key);
                simulatedPublic = ECDsa.Create();
                simulatedPublic.ImportSubjectPublicKeyInfo(key.ExportSubjectPublicKeyInfo(), out _);
            }
            var verifier = options.StorePublicKeyPath is { } publicKey ? StoreKeys.LoadPublic(publicKey) : simulatedPublic;
            return new StoreKeyRing(verifier, signer);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            throw new ServerStartupException($"{e.Message} Give a PEM file of the store's P-256 key (--store-public-key), or move the damaged simulated store key away.", e);
        }
    }
}
