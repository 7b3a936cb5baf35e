using Chalkline.Desktop.Rendering;

namespace Chalkline.Tests.Desktop.Rendering;

public class ScenePictureTests
{
    [Theory]
    // drawn the same as last frame, same frames in a row (this one included), picture holds the last -> mode
    [InlineData(false, 0, false, SceneFrameMode.Drawn)]
    [InlineData(false, 0, true, SceneFrameMode.Drawn)]
    [InlineData(true, 1, false, SceneFrameMode.Drawn)]
    [InlineData(true, 2, false, SceneFrameMode.Kept)]
    [InlineData(true, 9, false, SceneFrameMode.Kept)]
    [InlineData(true, 3, true, SceneFrameMode.Shown)]
    public void A_scene_is_kept_once_it_stood_still_and_laid_from_the_picture_only_while_it_does(bool same, int streak, bool holds, SceneFrameMode expected) =>
        Assert.Equal(expected, ScenePicture.Decide(same, streak, holds));
}
