// The board game's own story, English. The board reads the three fish names, writes the fish that bit into
// currentFish, and shows the first choice of each knot as its prompt; a bait that catches the fish raises
// fishAmount when the board takes that choice.

VAR fish0 = "Old Marta"
VAR fish1 = "Sir Gill"
VAR fish2 = "The Quiet One"
VAR currentFish = 0
VAR fishAmount = 0

-> DONE

// The name of the fish that bit.
== function biter() ==
~ return by_fish(fish0, fish1, fish2)

// One of three texts, by the fish that bit.
== function by_fish(a, b, c) ==
{ currentFish:
- 1:
  ~ return b
- 2:
  ~ return c
}
~ return a

// A bait that suits the fish that bit catches it.
== function catch_if(fish) ==
{ currentFish == fish:
  ~ fishAmount++
}

== sail_phase ==
+ [Sail, or roll the black die.] -> DONE

== bait_phase ==
+ [{biter()} bites! Choose a bait.] -> DONE

== gun ==
+ [{by_fish("She has seen worse.", "He respects that.", "Too loud.")}]
  ~ catch_if(1)
  -> DONE

== god ==
+ [{by_fish("She prays with you. Caught.", "He is an atheist.", "Silence is also a prayer.")}]
  ~ catch_if(0)
  -> DONE

== drinks ==
+ [{by_fish("She is sober 40 years.", "One for the road.", "It does not drink. It just looks at you.")}]
  ~ catch_if(1)
  -> DONE

== coins ==
+ [{by_fish("She bites the coin. Real.", "His pockets are full already.", "It lets the coin sink.")}]
  ~ catch_if(0)
  -> DONE

== brotherhood ==
+ [{by_fish("She has sisters, thank you.", "Brothers!", "It would rather be alone.")}]
  ~ catch_if(1)
  -> DONE

== stoicism ==
+ [{by_fish("She approves of your face.", "He finds you cold.", "It was calm already.")}]
  ~ catch_if(0)
  -> DONE

== cold_baths ==
+ [{by_fish("She has had enough cold for one life.", "Brr.", "It shivers, hooked.")}]
  ~ catch_if(2)
  -> DONE

== jokes ==
+ [{by_fish("She has heard that one.", "He does not laugh at work.", "It laughs, finally.")}]
  ~ catch_if(2)
  -> DONE

== video_games ==
+ [{by_fish("She does not know what that is.", "He would rather fight for real.", "One more level.")}]
  ~ catch_if(2)
  -> DONE
