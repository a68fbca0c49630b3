using Controller;

/// <summary>The profile events of other menu parts that refresh the money label.</summary>
public partial class MainMenu
{
    private void SubscribeProfileEvents()
    {
        Server.OnGiftSuccess += Server_OnGiftSuccess;
        MenuGarage.OnUserDataUpdated += MenuGarage_OnUserDataUpdated;
    }

    private void UnsubscribeProfileEvents()
    {
        Server.OnGiftSuccess -= Server_OnGiftSuccess;
        MenuGarage.OnUserDataUpdated -= MenuGarage_OnUserDataUpdated;
    }

    // The gift has been credited to the stored profile and the pool by now.
    private void Server_OnGiftSuccess(int status, List<GiftItem> gifts) => ShowDataToUI();
}
