namespace TLCore.UI;

public partial class PopUpBase
{
    // The closing sound of every pop-up: "ButtonNegative" on the effects channel with the defaults.
    partial void PlayCloseSound()
    {
        var audio = Zozidovi.Audio;
        audio?.PlaySFX(audio.AudioSoundList?.ButtonNegative);
    }
}
