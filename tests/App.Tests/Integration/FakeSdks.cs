using System;
using System.Collections.Generic;
using Lib.DataFlow;
using Platform.Hosting;
using ZendarIntegration;

namespace App.Tests.Integration
{
    /// <summary>The social SDK: ready once the test says so; logs what it is given.</summary>
    public sealed class FakeSocial : ISocialEvents
    {
        public readonly List<string> Logged = new List<string>();
        public int Initializations;
        Action _onInit;

        public bool IsInitialized { get; private set; }

        public void Initialize(Action onInitComplete)
        {
            Initializations++;
            _onInit = onInitComplete;
        }

        public void Complete()
        {
            IsInitialized = true;
            _onInit?.Invoke();
        }

        public void LogAppEvent(string name) => Logged.Add(name);
    }

    /// <summary>The deep-link SDK: keeps the session callback for the test to answer.</summary>
    public sealed class FakeDeepLinks : IDeepLinks
    {
        public readonly List<Action<DeepLinkData, string>> Sessions = new List<Action<DeepLinkData, string>>();

        public void InitSession(Action<DeepLinkData, string> callback) => Sessions.Add(callback);
    }

    /// <summary>An update-user publisher that notes the frame time of each publication.</summary>
    public sealed class CountingPub : IPub
    {
        public readonly List<float> Times = new List<float>();

        public void Next() => Times.Add(Engine.Current.Clock.FrameTime);
    }
}
