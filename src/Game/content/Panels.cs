namespace HillRoute.Game.Content;

/// <summary>The home scene's panel numbers: the menu controller's <c>GamePanel</c> entries and tween groups.</summary>
public static class HomePanel
{
    public const int MainMenu = 0;
    public const int Garage = 1;
    public const int ModeSelection = 2;
    public const int CareerList = 3;
    public const int TimedList = 4;
    /// <summary>Unused in the home scene: an empty, hidden entry.</summary>
    public const int None = 5;
    public const int Exit = 6;
    public const int Settings = 7;
    public const int FreeMode = 8;
    /// <summary>The length of the home scene's panel list.</summary>
    public const int Count = 9;
}

/// <summary>The play scene's panel numbers, which the mission controller switches.</summary>
public static class PlayPanel
{
    public const int Driving = 0;
    public const int Pause = 1;
    public const int Failed = 2;
    public const int Complete = 3;
    public const int CareerList = 4;
    public const int TimedList = 5;
    /// <summary>The length of the play scene's panel list.</summary>
    public const int Count = 6;
}

/// <summary>The prompt numbers of the menu controller's <c>PromptPanel</c> (0 and 2 are unused).</summary>
public static class PromptNumber
{
    public const int Info = 1;
    public const int Privacy = 3;
    public const int Count = 4;
}
