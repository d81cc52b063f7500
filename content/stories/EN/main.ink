// The main story, English. One knot per thing the character can walk up to, named after the object in
// lower case. Each knot says one line to itself (never shown), then offers choices: the last one offered is
// what the character says, and taking it is the interaction. Time is spent by adding to totalMinutes.

VAR totalMinutes = 0
VAR dirtyDishes = 3
// What the game tells the story before each knot (the lines that answer what was done read them).
VAR wonBoard = false
VAR drewPortrait = false
VAR wroteLetter = false
VAR masteredTrumpet = false
VAR wateredPlant = false
// The ending the last day closed on, for the first words of the next one; the new day clears it.
VAR lastEnding = ""

-> DONE

== menu ==
The pause menu.
+ [Paused. The sea didn't notice.]
  -> DONE

// ---- Kitchen ----

== oven ==
The oven.
+ [{oven <= 1: Something warm. Lunch, maybe. Or a second lunch.|{totalMinutes >= 480: Dinner, then. For them too, if they are hungry.|The oven again. The pan remembers me.}}]
  ~ totalMinutes += 90
  ~ dirtyDishes += 1
  -> DONE

== sink ==
The sink.
+ {dirtyDishes <= 0} [Nothing left to wash. I could wash the sink.]
  -> DONE
+ {dirtyDishes > 0} [{sink <= 1: The dishes are looking at me.|{totalMinutes >= 480: The dishes, before the guests. Nobody should meet the dishes.|More dishes. They come back, like the tide.}}]
  ~ totalMinutes += 30
  ~ dirtyDishes = MAX(dirtyDishes - 1, 0)
  -> DONE

== fridge ==
The fridge.
+ [{fridge <= 1: Cold in there. And a draught behind the milk.|{wonBoard: The draught is still there. Now I know where it goes.|Still cold. Still a draught. Someone should look behind the milk.}}]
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
+ [{totalMinutes >= 480: From here you can see the boat coming. Maybe. It is dark.|From here you can see the boat not coming.}]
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
+ [{weights <= 1: I have arms? I have arms.|{weights <= 3: Again. My arms are starting to believe in themselves.|Strong enough to carry a cake now. That was the plan.}}]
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
+ [{telephone <= 1: Nobody calls a lighthouse.|{novel >= 1: The novel had a lot of numbers in it. Nine, to be exact.|Still nobody. The telephone and I are patient.}}]
  ~ totalMinutes += 10
  -> DONE

== trumpet ==
The trumpet.
+ [{trumpet <= 1: Loud is a kind of company.|{masteredTrumpet: I know the whole tune now. The gulls have asked me to stop.|Once more, louder. The gulls can take it.}}]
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
+ [{sofa <= 1: Sit. Wait. Sit some more.|{totalMinutes >= 480: Nearly eight. I'll sit where I can hear the door.|{wroteLetter: Sit. Wait. Read the letter again, in my head.|The sofa has my shape now. It was waiting too.}}}]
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
+ [{boardtable <= 1: A board game for one. My favourite number of players.|{wonBoard: I won. Old Marta wants a rematch.|Again. Old Marta owes me a fish.}}]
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
+ [{bed <= 1: A nap. Just a small one.|{totalMinutes >= 480: A short nap. I'll wake for the knock.|Another nap. The dreams are getting longer.}}]
  ~ totalMinutes += 180
  -> DONE

== novel ==
The little novel.
+ [{novel <= 1: The little novel. The page numbers are oddly big.|{novel <= 3: Sid again. He counted everything. I know the feeling.|I know the pages by heart now. The numbers most of all.}}]
  ~ totalMinutes += 30
  -> DONE

== dove ==
The dove on the sill.
+ [{dove <= 1: The dove wants something to carry.|{wroteLetter or drewPortrait: The dove has something to carry now. It looks proud.|Still nothing to carry. The dove is polite about it.}}]
  ~ totalMinutes += 15
  -> DONE

== bedroomwindow ==
The bedroom window.
+ [If I squint, every wave is a boat.]
  -> DONE

== mirror ==
The wardrobe mirror.
+ [{drewPortrait: My portrait was kinder. The mirror is more honest.|The keeper from the book looks back at me. Better dressed, as usual.}]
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
+ [{toilet <= 1: When you have to go, you have to go.|Again. The tea, probably.}]
  ~ totalMinutes += 15
  -> DONE

== bathtub ==
The bathtub.
+ [{bathtub <= 1: A long bath makes a short afternoon.|{totalMinutes >= 480: A bath before the guests. Soap, not lighthouse.|{wateredPlant: The plant and I, both watered today.|Another bath. I am mostly bubbles now.}}}]
  ~ totalMinutes += 60
  -> DONE

== plant ==
The plant on the windowsill.
+ [{plant <= 1: Thirsty. Same as yesterday.|{wateredPlant: Watered. It is pretending not to notice.|Thirsty again. Plants have no patience.}}]
  -> DONE

== echo ==
The echo.
+ [Hello? (hello?)]
  -> DONE

// ---- The rock and the foot of the tower ----

== bollard ==
The bollard.
+ [{newday <= 1: The boat is tied with a knot I don't know.|I still don't know the knot. It still holds.}]
  -> DONE

== seaview ==
The sea.
+ [{totalMinutes >= 480: The sea at evening. Someone out there is rowing this way.|So much water. Someone should drink it.}]
  -> DONE

== logbook ==
The keeper's logbook.
+ [{logbook <= 1: The log. Yesterday: nothing happened. Twice.|{totalMinutes >= 480: Today: nothing happened. At eight, something will.|Today, so far: I wrote in the log.}}]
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
+ [{newday < 1: Packed since Tuesday. It is very light. So am I.|Still light. I never seem to pack anything but the day.}]
  -> DONE

== firstmorning ==
The first morning.
+ [{lastEnding == "tele": A quiet morning. Someone at the other end of a phone is making tea too.|Today I start at the lighthouse.}]
  -> DONE

== doorout ==
The door out.
+ [Out. The harbour will not come to me.]
  -> DONE

// ---- The landing and the alarm morning ----

== newday ==
A new day.
~ temp after = lastEnding
~ lastEnding = ""
~ totalMinutes = 0
~ dirtyDishes = 3
+ [{newday_line(after)}]
  -> DONE

// The first words of a day: what the last one closed on, or, the first time, the plan.
== function newday_line(after) ==
{
- after == "main":
  ~ return "Morning again. They came last night. They are coming again tonight. More cake, then."
- after == "tele":
  ~ return "Morning. Sid said to do it all again. So: again."
- after == "river":
  ~ return "Morning. The river took me across, and the day brought me back."
- after == "bell":
  ~ return "Morning. My ears are still ringing. They come at eight."
- after == "smoke":
  ~ return "Morning. Nothing is burning. Yet. They come at eight tonight."
- after == "collapse":
  ~ return "Morning. The tower stood. So do I. They come at eight."
}
~ return "Morning. They come at eight tonight."

== cake ==
The cake.
+ [{newday <= 1: A cake for the party. I'll keep them a slice.|The cake again. It keeps well, for a cake that waits all day.}]
  -> DONE

== banner ==
The banner.
+ [Bon voyage. From nobody, with love.]
  -> DONE

== alarmclock ==
The alarm clock.
+ [{newday <= 1: It rang. It always rings.|It rang again. It will ring tomorrow. We have an understanding.}]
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
+ [{newday <= 1: A book about someone built like me.|The book again. The foghorn has the best lines.}]
  -> DONE

== microscope ==
The microscope.
+ [{newday <= 1: Tiny things. Also waiting.|Tiny things. They are much busier than I am.}]
  -> DONE

== timetable ==
The timetable.
+ [{newday <= 1: The boat comes when it comes.|Still no times on it. The boat likes its freedom.}]
  -> DONE

// ---- The endings: told, not chosen. Lines tagged keeper are the keeper's own; the others are the guests', the voice's
// on the telephone, or nobody's. The ending's own scene shows them in turn.

== ending_main ==
~ lastEnding = "main"
Hello? Is this the lighthouse? # guests
Of course it is. Sorry. We are nervous. # guests
Come in. Mind the step. There is cake. It waited too. # keeper
We got your letters. All of them. And the old ones, in the other handwriting. # guests
The old keeper's. Nobody ever answered those. # keeper
We did. It took us forty years and one very slow boat. # guests
{ drewPortrait:
  You look just like your portrait. Better, even. # guests
- else:
  So this is your face. We argued about it all the way over. # guests
}
{ wroteLetter:
  I wrote you another letter today. I can read it to you, or you can just stay. # keeper
}
{ wonBoard:
  Who moved all those crates? # guests
  A fish called Old Marta, mostly. # keeper
}
Stay. The night is long, and the light does the work. # keeper
-> DONE

== ending_tele ==
~ lastEnding = "tele"
Hello. Sid speaking. Yes, that Sid. # voice
You found the number, so the waiting got long. It does. # voice
Does anybody ever come to a lighthouse? # keeper
They do. Mine came too, in the end. I was busy counting boats and nearly missed the knock. # voice
Light the lamp. Put the kettle on. Tomorrow, do it all again. That is the whole job. # voice
And if they come? # keeper
Then there will be cake. Go on. It is morning where you are. # voice
-> DONE

== ending_river ==
~ lastEnding = "river"
The other bank. So this is where the river goes. # keeper
{ masteredTrumpet:
  I played myself across. Loud is a kind of company. # keeper
}
The old keeper came this way. His boots are still by the door. # keeper
Someone else lights the lamp tonight. Someone always does. # keeper
-> DONE

== ending_bell ==
~ lastEnding = "bell"
The bell goes out over the water, and every boat in the harbour turns to look.
Well. Now they know where I am. # keeper
That is what a bell is for.
-> DONE

== ending_smoke ==
~ lastEnding = "smoke"
Note for tomorrow: lunch is not a thing you leave alone. # keeper
The smoke clears. The day, as days do here, begins again.
Again, then. I know the way. # keeper
-> DONE

== ending_collapse ==
~ lastEnding = "collapse"
It stopped. # keeper
The tower is still standing. Of course it is. It has stood through worse than me. # keeper
I'll put the kettle on. The boat can wait. Everything here waits. # keeper
-> DONE

// The end screen: the day as the player spent it.
== ending_screen ==
{ wonBoard:
  The board game was won. Old Marta is telling everyone.
}
{ wroteLetter:
  The letter was written. Somebody will read it twice.
}
{ drewPortrait:
  The portrait hangs by the door, so they know whose house it is.
}
{ masteredTrumpet:
  The trumpet tune carried all the way to the far bank.
}
{ wateredPlant:
  The plant was watered today. It says thank you, slowly.
}
{ not wonBoard and not wroteLetter and not drewPortrait and not masteredTrumpet:
  You mostly waited. That is most of the job.
}
Someone lights the lamp again every day. Today it was you.
Thank you for playing.
-> DONE
