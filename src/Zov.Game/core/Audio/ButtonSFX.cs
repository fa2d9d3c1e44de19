using Zov.Engine;
using Zov.Engine.UI;

namespace Zov.Game.Core;

/// <summary>Plays an effect when the object is clicked.</summary>
public sealed class ButtonSFX : MonoBehaviour, IPointerClickHandler
{
    public string sfxKey = string.Empty;

    public void OnPointerClick(PointerEventData eventData) => AudioManager.Instance?.PlaySfx(sfxKey);
}
