using Krellbrook.Content.Data;

namespace Krellbrook.Content.Scenes;

/// <summary>
/// The parts of the menu scene that other builders add beside: the file, its canvas, the widget builder
/// (with the menu's click sound), the main menu panel (tagged "mainmenupanel"), its home screen (the group
/// that the mode carousel hides), the controller's component and the six mode buttons, mode 1 first.
/// </summary>
public sealed record MenuSceneParts(SceneFile File, Node Canvas, Ui Ui, Node MainMenuPanel, Node HomeButtons, Part Manager, IReadOnlyList<Node> ModeButtons);
