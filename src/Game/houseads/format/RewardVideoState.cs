/*
 * Names the stages that decide what the rewarded video's close button does.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Nuvo.Common;
using Timer = Nuvo.Common.Timer;

namespace Nuvo.Ads.Format;

public enum RewardVideoState { UnCloseable = 0, Closeable = 1, Complete = 2 }
