using FourBanners.Engine;

namespace FourBanners.Game.Meta;

/// <summary>The turn a horizontal drag gives a showcase model: −(movement × speed × π / 180) degrees.</summary>
public static class DragTurn
{
    public static float Degrees(float horizontalMovement, float rotSpeed) => -(horizontalMovement * rotSpeed * MathF.PI / 180f);
}

/// <summary>
/// The drag field over the menu hero: dragging turns the hero and hides the hero list so it does not get
/// in the way; letting go shows the list again.
/// </summary>
public sealed class RotateCharacter : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public float rotSpeed = 20f;
    public Transform? target;
    public GameObject? heroesList;

    public void OnPointerDown(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        target?.RotateAroundY(DragTurn.Degrees(e.Delta.X, rotSpeed));
        heroesList?.SetActive(false);
    }

    public void OnPointerUp(PointerEventData e) => heroesList?.SetActive(true);
}
