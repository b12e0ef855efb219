namespace RummyNine.Game.Persistence;

/// <summary>Keeps the stored notifications record in the settings store. The file name is accepted and not used.</summary>
public static class StorageHandler
{
    public static void SaveData<T>(T objectToSave, string fileName) where T : class =>
        PlayerPrefsManager.SetNotifications(objectToSave);

    public static T? LoadData<T>(string fileName) where T : class =>
        PlayerPrefsManager.GetNotifications<T>();
}
