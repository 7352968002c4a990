using MutantSiege.Platform;

namespace VkCustomization
{
    /// <summary>
    /// The store's sounds: a click for every button pressed, and coins whenever the money total moves (a purchase,
    /// an upgrade, a video's reward). It only listens, so the store screen itself stays free of sound plumbing.
    /// </summary>
    public class StoreSounds : Component
    {
        public float clickVolume = 0.6f;
        public float coinVolume = 0.8f;

        private SelectinSave? ss;
        private int lastMoney;
        private UiSystem? ui;

        protected override void OnEnabled()
        {
            ui = UiSystem.Of(Engine);
            ui.ButtonClicked += OnButtonClicked;
        }

        protected override void OnStart()
        {
            ss = Owner.GetComponent<SelectinSave>();
            lastMoney = ss?.money ?? 0;
        }

        protected override void OnLateUpdate()
        {
            if (ss == null || ss.money == lastMoney) return;
            lastMoney = ss.money;
            AudioMixer.Of(Engine).Play(SoundId.Coin, coinVolume);
        }

        protected override void OnDisabled()
        {
            if (ui != null) ui.ButtonClicked -= OnButtonClicked;
            ui = null;
        }

        private void OnButtonClicked(Button button) => AudioMixer.Of(Engine).Play(SoundId.UiClick, clickVolume);
    }
}
