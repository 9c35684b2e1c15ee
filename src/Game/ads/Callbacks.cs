namespace Game.Ads;

/// <summary>The result of a rewarded-video request; the key and value echo what the requester passed.</summary>
public delegate void OnRewardedNotifier(bool _isRewarded, string _key, string _value);

/// <summary>The answer to a pop-up dialog: the requester's parameter string and the plug-in's button code.</summary>
public delegate void OnPopupsShow(string _callBackPopupsParams, int _butClick);

/// <summary>The answer to the quit dialog: below 0 the back key, 0 continue, above 0 exit.</summary>
public delegate void OnAppTryQuit(int _answer);
