namespace Tarn;

/// <summary>A dinosaur waiting to be rescued, or following the player's path.</summary>
public class EmAvatarAIController : EmAvatarController
{
}
