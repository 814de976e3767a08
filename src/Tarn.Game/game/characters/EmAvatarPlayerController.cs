namespace Tarn;

/// <summary>The player's firefighter: movement in EmAvatarPlayerController.Movement.cs, items and actions beside it.</summary>
public partial class EmAvatarPlayerController : EmAvatarController
{
}
