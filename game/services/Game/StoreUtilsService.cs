using Runtime.Content;
using Tarvik.Backend;
using Tarvik.Backend.StorePurchase;
using Veltrane;
using Veltrane.GameServices;

namespace Project.Services;

/// <summary>Makes sure the platform's game-services account is signed in before a real-money purchase starts.</summary>
[RegisteredType]
[RequiredServices(typeof(IGameServicesService))]
public class StoreUtilsService : ICoreService
{
    private IGameServicesService? gameServicesService;
    private IBackendStoreService? storeService;
    private bool subscribed;

    public bool IsInitialized { get; private set; }

    /// <summary>What runs after the sign-in the last purchase started succeeds (the caller usually buys again).</summary>
    public Action? OnLoginSuccess { get; private set; }

    public void Initialize()
    {
        gameServicesService = Core.GetService<IGameServicesService>();
        storeService = Core.GetService<IBackendStoreService>();
        IsInitialized = true;
    }

    public void Deinitialize()
    {
        OnLoginSuccess = null;
        Unsubscribe();
        IsInitialized = false;
    }

    /// <summary>
    /// Buys when signed in; otherwise starts the sign-in, keeps <paramref name="loginSuccess"/> for its success and
    /// reports the purchase failed at once.
    /// </summary>
    public void PurchaseItemForRealMoney(string productId, Action<bool, List<RewardData>?>? callback, Action? loginSuccess)
    {
        OnLoginSuccess = null;
        if (gameServicesService is { IsLoggedIn: true })
        {
            storeService ??= MissingServices.Need<IBackendStoreService>("the real-money purchase");
            if (storeService is null)
            {
                callback?.Invoke(false, null);
                return;
            }
            storeService.PurchaseItemForRealMoney(productId, callback);
            return;
        }
        if (gameServicesService is { } signIn)
        {
            if (!subscribed)
            {
                signIn.LogInFailed += OnLogInFailed;
                signIn.LogInSuccessful += OnLogInSuccessful;
                subscribed = true;
            }
            OnLoginSuccess = loginSuccess;
            signIn.LogIn();
        }
        callback?.Invoke(false, null);
    }

    private void OnLogInSuccessful()
    {
        Unsubscribe();
        var success = OnLoginSuccess;
        OnLoginSuccess = null;
        success?.Invoke();
    }

    private void OnLogInFailed() => Unsubscribe();

    private void Unsubscribe()
    {
        if (!subscribed || gameServicesService is null)
            return;
        gameServicesService.LogInFailed -= OnLogInFailed;
        gameServicesService.LogInSuccessful -= OnLogInSuccessful;
        subscribed = false;
    }
}
