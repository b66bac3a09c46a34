using System.Numerics;
using Ridevale.Platform;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Rewards;

/// <summary>A title banner that floats over a scene object and follows it.</summary>
public sealed class GuideBannerUI : Behaviour
{
    /// <summary>The share of the way to the target covered each frame.</summary>
    public const float followShare = 0.9f;

    public Text txtTitle = null!;
    public bool isFollow;
    public Transform? target;

    public void ShowGuide(Transform target, string title, float bannerSize)
    {
        this.target = target;
        txtTitle.text = title;
        transform.localScale = new Vector3(bannerSize, bannerSize, bannerSize);
        transform.position = target.position;
        gameObject.SetActive(true);
        isFollow = true;
    }

    public void TurnOffGuide()
    {
        isFollow = false;
        gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (isFollow && target is { gameObject.isDestroyed: false })
            transform.position = Vector3.Lerp(transform.position, target.position, followShare);
    }
}
