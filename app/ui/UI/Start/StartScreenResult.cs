namespace UI.Start
{
    /// <summary>What the start screen ended with; the numbers are fixed.</summary>
    public enum StartScreenResult
    {
        Record = 0,
        Unlock = 1,
        Photo = 2,
        AppStore = 3,
        UpdateUser = 4,
    }
}
