using System.Diagnostics.CodeAnalysis;

// Members the game's design names in its own spelling; the naming rules let them be.
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:AudioManager.instance", Justification = "The design's name.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:ZumviController.instance", Justification = "The design's name.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:SceneLoader.instance", Justification = "The design's name.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:BarFill.isAnimating", Justification = "The design's name.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:GamePlayScreenManager.currentXP", Justification = "The design's name.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:GamePlayScreenManager.maxXP", Justification = "The design's name.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Burnzo.activeDoTEffects", Justification = "The design's name.")]
