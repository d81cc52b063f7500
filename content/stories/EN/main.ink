// The main story, English. One knot per thing the character can walk up to, named after the object in
// lower case. Each knot says one line to itself (never shown), then offers choices: the last one offered is
// what the character says, and taking it is the interaction. Time is spent by adding to totalMinutes.

VAR totalMinutes = 0
VAR dirtyDishes = 3

-> DONE

== menu ==
The pause menu.
+ [Paused. The sea didn't notice.]
  -> DONE

// ---- Kitchen ----

== oven ==
The oven.
+ [Something warm. Lunch, maybe. Or a second lunch.]
  ~ totalMinutes += 90
  ~ dirtyDishes += 1
  -> DONE

== sink ==
The sink.
+ {dirtyDishes <= 0} [Nothing left to wash. I could wash the sink.]
  -> DONE
+ {dirtyDishes > 0} [The dishes are looking at me.]
  ~ totalMinutes += 30
  ~ dirtyDishes = MAX(dirtyDishes - 1, 0)
  -> DONE

== fridge ==
The fridge.
+ [Cold in there. And a draught behind the milk.]
  ~ totalMinutes += 15
  -> DONE

== kettle ==
The kettle.
+ [The tea is gone. The minutes are hard again.]
  -> DONE
* [Tea makes the minutes softer.]
  ~ totalMinutes += 20
  ~ dirtyDishes += 1
  -> DONE

== kitchenwindow ==
The kitchen window.
+ [From here you can see the boat not coming.]
  -> DONE

== backdoor ==
The back door.
+ [The rock, the wind, and the gulls who think they live here.]
  -> DONE

== doortolivingroom ==
The door to the living room.
+ [The living room. The comfortable part of waiting.]
  -> DONE

// ---- Living room ----

== weights ==
The weights.
+ [I have arms? I have arms.]
  ~ totalMinutes += 45
  -> DONE

== typewriter ==
The typewriter.
+ [The letter is written. I read it twice. It still ends with "see you soon".]
  -> DONE
* [A letter to them. In case they don't come.]
  ~ totalMinutes += 60
  -> DONE

== telephone ==
The telephone.
+ [Nobody calls a lighthouse.]
  ~ totalMinutes += 10
  -> DONE

== trumpet ==
The trumpet.
+ [Loud is a kind of company.]
  ~ totalMinutes += 30
  -> DONE

== easel ==
The easel.
+ [My portrait. It looks a bit like me, on a good day.]
  -> DONE
* [A portrait for the visitors. Of me, so they recognise me.]
  ~ totalMinutes += 60
  -> DONE

== sofa ==
The sofa.
+ [Sit. Wait. Sit some more.]
  ~ totalMinutes += 90
  -> DONE

== painting ==
The old keeper's portrait.
+ [Still patient. Or still asleep.]
  -> DONE
* [The old keeper. Patient, or asleep.]
  -> DONE

== dust ==
Dust in the light.
+ [The dust here is older than me.]
  -> DONE

== doortokitchen ==
The door to the kitchen.
+ [The kitchen. Where the minutes smell of toast.]
  -> DONE

== stairsup ==
The stairs up.
+ [Upstairs: the bed, and my bad ideas about naps.]
  -> DONE

== doortohall ==
The door to the hall.
+ [The hall. Where they will come in.]
  -> DONE

// ---- Hall ----

== boardtable ==
The board game.
+ [A board game for one. My favourite number of players.]
  ~ totalMinutes += 120
  -> DONE

== coatrack ==
The coat rack.
+ [Still no coats. The hooks are very clean, though.]
  -> DONE
* [Their coats will go here. I dusted the hooks.]
  -> DONE

== frontdoor ==
The front door.
+ {totalMinutes >= 720} [Someone is knocking. Someone is really knocking.]
  -> DONE
+ {totalMinutes < 720} [They come at eight. I'll open when they knock.]
  -> DONE

== longhall ==
The long hall.
+ [This hall is longer on the inside.]
  -> DONE

== towerdoor ==
The tower door.
+ [The tower. Two hundred steps and one very big lamp.]
  -> DONE

== oldstairs ==
The old stairs.
+ [The old keeper's rooms. I knock, even though nobody is there.]
  -> DONE

// The bedroom and the wardrobe room.
== bed ==
The bed.
+ [A nap. Just a small one.]
  ~ totalMinutes += 180
  -> DONE

== novel ==
The little novel.
+ [The little novel. The page numbers are oddly big.]
  ~ totalMinutes += 30
  -> DONE

== dove ==
The dove on the sill.
+ [The dove wants something to carry.]
  ~ totalMinutes += 15
  -> DONE

== bedroomwindow ==
The bedroom window.
+ [If I squint, every wave is a boat.]
  -> DONE

== mirror ==
The wardrobe mirror.
+ [The keeper from the book looks back at me. Better dressed, as usual.]
  -> DONE

== somanyheads ==
The shelf of heads.
+ [Eighteen heads and not one of them knows what to say.]
  -> DONE

== stairsdown ==
The stairs down.
+ [Down to the living room. The clock is waiting for me there.]
  -> DONE

== doortobathroom ==
The bathroom door.
+ [The bathroom. The echo in there agrees with everything I say.]
  -> DONE

== wardrobe ==
The wardrobe.
+ [A wardrobe you can walk into. It goes on for a while.]
  -> DONE

== wardrobedoor ==
The way back to the bedroom.
+ [Back to the bedroom. The bed is still there. I checked.]
  -> DONE

== hole ==
The hole in the wall.
+ [A hole shaped like somebody. Not like me. Not yet.]
  -> DONE

// The bathroom.
== toilet ==
The toilet.
+ [When you have to go, you have to go.]
  ~ totalMinutes += 15
  -> DONE

== bathtub ==
The bathtub.
+ [A long bath makes a short afternoon.]
  ~ totalMinutes += 60
  -> DONE

== plant ==
The plant on the windowsill.
+ [Thirsty. Same as yesterday.]
  -> DONE

== echo ==
The echo.
+ [Hello? (hello?)]
  -> DONE

// ---- The rock and the foot of the tower ----

== bollard ==
The bollard.
+ [The boat is tied with a knot I don't know.]
  -> DONE

== seaview ==
The sea.
+ [So much water. Someone should drink it.]
  -> DONE

== logbook ==
The keeper's logbook.
+ [The log. Yesterday: nothing happened. Twice.]
  ~ totalMinutes += 30
  -> DONE

== stairs ==
The spiral stairs.
+ [Two hundred steps. I counted the first three.]
  -> DONE

== jettydoor ==
The jetty door.
+ [The rock. It only opens outwards, like me.]
  -> DONE

== elevator ==
The elevator.
+ [A lift in a lighthouse. Somebody was tired of stairs.]
  -> DONE

// ---- The rented room, the first morning ----

== suitcase ==
The suitcase.
+ [Packed since Tuesday. It is very light. So am I.]
  -> DONE

== firstmorning ==
The first morning.
+ [Today I start at the lighthouse.]
  -> DONE

== doorout ==
The door out.
+ [Out. The harbour will not come to me.]
  -> DONE

// ---- The landing and the alarm morning ----

== newday ==
A new day.
~ totalMinutes = 0
~ dirtyDishes = 3
+ [Morning. They come at eight tonight.]
  -> DONE

== cake ==
The cake.
+ [A cake for the party. I'll keep them a slice.]
  -> DONE

== banner ==
The banner.
+ [Bon voyage. From nobody, with love.]
  -> DONE

== alarmclock ==
The alarm clock.
+ [It rang. It always rings.]
  -> DONE

// ---- The harbour street, the pier and the waiting room ----

== closedshop ==
The closed shop.
+ [Closed. Even the shop is waiting for something.]
  -> DONE

== terminaldoor ==
The terminal door.
+ [The ferry terminal. It smells of rope.]
  -> DONE

== book ==
The book on the bench.
+ [A book about someone built like me.]
  -> DONE

== microscope ==
The microscope.
+ [Tiny things. Also waiting.]
  -> DONE

== timetable ==
The timetable.
+ [The boat comes when it comes.]
  -> DONE
