/*
 * Checks three UI and motion components through their visible effects: vertex positions after a
 * mesh pass, the list of playing sounds after a click, and an object's position after some
 * simulated seconds. Quads supplies the mesh, while the other two tests need the engine host or
 * the audio manager.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game;
using Zov.Game.RuntimeExtensions;
using Zov.Game.Core;

namespace Zov.Game.Tests.Core;

public class UiHelperTests : CoreEngineTest
{
    private static VertexHelper Quads(int count)
    {
        var vh = new VertexHelper();
        for (var q = 0; q < count; q++)
        {
            // Each quad is 8 wide and starts 10 after the last, with four vertices of its own, so
            // vertex i belongs to character i / 4.
            var x = q * 10f;
            var white = new Color32(255, 255, 255, 255);
            vh.AddVert(new Vector3(x, 0, 0), white, Vector2.Zero);
            vh.AddVert(new Vector3(x, 10, 0), white, Vector2.Zero);
            vh.AddVert(new Vector3(x + 8, 10, 0), white, Vector2.Zero);
            vh.AddVert(new Vector3(x + 8, 0, 0), white, Vector2.Zero);
            vh.AddTriangle(4 * q, 4 * q + 1, 4 * q + 2);
            vh.AddTriangle(4 * q + 2, 4 * q + 3, 4 * q);
        }

        return vh;
    }

    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    public void TextSpacingMovesEachLaterCharacterByItsPosition(int characters)
    {
        var spacing = new GameObject("text").AddComponent<TextSpacing>();
        var vh = Quads(characters);
        // ModifyMesh changes the mesh in place, so the old positions have to be copied out first.
        var before = Enumerable.Range(0, vh.currentVertCount).Select(i => vh.GetVertex(i).position.X).ToArray();

        spacing.ModifyMesh(vh);

        for (var i = 0; i < vh.currentVertCount; i++)
        {
            // Integer division gives the character index: vertices 0 to 3 stay, 4 to 7 move by 1
            // and 8 to 11 by 2. With a single character nothing moves.
            Assert.Equal(before[i] + (i / 4), vh.GetVertex(i).position.X);
        }
    }

    [Fact]
    public void ButtonSoundPlaysOnClick()
    {
        StartClocks();
        var audio = AudioManager.Instance!;
        var go = new GameObject("Click");
        go.transform.SetParent(audio.transform);
        var src = go.AddComponent<AudioSource>();
        src.playOnAwake = false;
        // 800 samples at 8000 per second make a clip of 0.1 seconds; no frame is stepped after the
        // click, so the sound is still listed when checked.
        src.clip = AudioClip.Create("Click", 800, 1, 8000);
        audio.AddToSoundFxTemplate(new SFXTemplateMetaData { AudioSource = src, Volume = 1f });

        var button = new GameObject("button").AddComponent<ButtonSFX>();
        // The key has to match the registered template for the click to find a sound.
        button.sfxKey = "Click";
        button.OnPointerClick(new PointerEventData(null));
        Assert.Single(audio.SFXController.CurrentSFXList);
    }

    [Fact]
    public void SpringSettlesOnItsTarget()
    {
        var target = new GameObject("target");
        target.transform.position = new Vector3(5, 0, 0);
        var spring = new GameObject("spring").AddComponent<Spring>();
        spring.dst = target.transform;
        // Three seconds are given for the movement to die down; the check then compares to one
        // decimal place, so a small remaining swing is tolerated.
        Host.StepSeconds(3f);
        Assert.Equal(5f, spring.transform.position.X, 1);
    }
}
