using Velorun.Engine;

namespace Velorun.UI;

/// <summary>One sticker set of a preview: the decals and stripes laid on the body.</summary>
public class StickerSet : Behaviour
{
    public void SetActive(bool v) => GameObject.SetActive(v);
}
