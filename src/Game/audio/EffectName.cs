namespace Vantor;

/// <summary>Every sound effect of the game, by the number scene content stores.</summary>
public enum EffectName
{
    none = 0,
    elevator_ring = 1,
    elevator_ride = 2,
    slurp = 3,
    alarm = 4,
    thump = 5,
    ding = 6,
    stairs = 7,
    open_door = 8,
    party = 9,
    book_open = 10,
    book_close = 11,
    book_flip = 12,
    menu_pause = 13,
    menu_unpause = 14,
    waterslide = 15,
    bloop = 16,
    boat_arrival = 17,
    bird_flapping = 18,
    trumpet_1 = 19,
    trumpet_2 = 20,
    trumpet_3 = 21,
    trumpet_4 = 22,
    trumpet_full = 23,
    trumpet_fail = 24,
    eat = 25,
    bell_ring = 26,
    thump_2 = 27,
    fall = 28,
    cough = 29,
    chirp = 30,
    toilet_flush = 31,
    glubglub = 32,
    draw = 33,
    swoosh = 34,
    card_pick = 35,
}

/// <summary>One catalogue entry: an effect and its clip.</summary>
[Serializable]
public class SoundEffect
{
    public EffectName name;
    public Engine.Audio.AudioClip? clip;
}
