// A história principal, em português. Os nós têm os mesmos nomes em todas as línguas.

VAR totalMinutes = 0
VAR dirtyDishes = 3

-> DONE

== menu ==
O menu de pausa.
+ [Pausa. O mar nem percebeu.]
  -> DONE

// ---- Cozinha ----

== oven ==
O forno.
+ [Algo quentinho. Um almoço, talvez. Ou um segundo almoço.]
  ~ totalMinutes += 90
  ~ dirtyDishes += 1
  -> DONE

== sink ==
A pia.
+ {dirtyDishes <= 0} [Não sobrou nada para lavar. Eu podia lavar a pia.]
  -> DONE
+ {dirtyDishes > 0} [A louça está olhando para mim.]
  ~ totalMinutes += 30
  ~ dirtyDishes = MAX(dirtyDishes - 1, 0)
  -> DONE

== fridge ==
A geladeira.
+ [Está frio aí dentro. E vem um vento de trás do leite.]
  ~ totalMinutes += 15
  -> DONE

== kettle ==
A chaleira.
+ [O chá acabou. Os minutos voltaram a ser duros.]
  -> DONE
* [Um chá deixa os minutos mais macios.]
  ~ totalMinutes += 20
  ~ dirtyDishes += 1
  -> DONE

== kitchenwindow ==
A janela da cozinha.
+ [Daqui dá para ver o barco não chegando.]
  -> DONE

== backdoor ==
A porta dos fundos.
+ [A rocha, o vento e as gaivotas que acham que moram aqui.]
  -> DONE

== doortolivingroom ==
A porta da sala.
+ [A sala. A parte confortável da espera.]
  -> DONE

// ---- Sala ----

== weights ==
Os halteres.
+ [Eu tenho braços? Eu tenho braços.]
  ~ totalMinutes += 45
  -> DONE

== typewriter ==
A máquina de escrever.
+ [A carta está escrita. Li duas vezes. Ainda termina com "até breve".]
  -> DONE
* [Uma carta para eles. Caso não venham.]
  ~ totalMinutes += 60
  -> DONE

== telephone ==
O telefone.
+ [Ninguém liga para um farol.]
  ~ totalMinutes += 10
  -> DONE

== trumpet ==
O trompete.
+ [Barulho também é uma espécie de companhia.]
  ~ totalMinutes += 30
  -> DONE

== easel ==
O cavalete.
+ [Meu retrato. Parece um pouco comigo, num dia bom.]
  -> DONE
* [Um retrato para as visitas. Meu, para me reconhecerem.]
  ~ totalMinutes += 60
  -> DONE

== sofa ==
O sofá.
+ [Sentar. Esperar. Sentar mais um pouco.]
  ~ totalMinutes += 90
  -> DONE

== painting ==
O retrato do antigo faroleiro.
+ [Continua paciente. Ou continua dormindo.]
  -> DONE
* [O antigo faroleiro. Paciente, ou dormindo.]
  -> DONE

== dust ==
Poeira na luz.
+ [A poeira daqui é mais velha do que eu.]
  -> DONE

== doortokitchen ==
A porta da cozinha.
+ [A cozinha. Onde os minutos cheiram a torrada.]
  -> DONE

== stairsup ==
A escada para cima.
+ [Lá em cima: a cama, e as minhas más ideias sobre cochilos.]
  -> DONE

== doortohall ==
A porta do saguão.
+ [O saguão. É por ali que eles vão entrar.]
  -> DONE

// ---- Saguão ----

== boardtable ==
O jogo de tabuleiro.
+ [Um jogo de tabuleiro para um. Meu número favorito de jogadores.]
  ~ totalMinutes += 120
  -> DONE

== coatrack ==
O cabideiro.
+ [Nenhum casaco ainda. Mas os ganchos estão muito limpos.]
  -> DONE
* [Os casacos deles vão ficar aqui. Tirei o pó dos ganchos.]
  -> DONE

== frontdoor ==
A porta da frente.
+ {totalMinutes >= 720} [Alguém está batendo. Alguém está mesmo batendo.]
  -> DONE
+ {totalMinutes < 720} [Eles chegam às oito. Abro quando baterem.]
  -> DONE

== longhall ==
O saguão comprido.
+ [Este saguão é mais comprido por dentro.]
  -> DONE

== towerdoor ==
A porta da torre.
+ [A torre. Duzentos degraus e uma lâmpada muito grande.]
  -> DONE

== oldstairs ==
A escada velha.
+ [Os quartos do antigo faroleiro. Eu bato, mesmo sem ninguém lá.]
  -> DONE

// O quarto e o quarto de vestir.
== bed ==
A cama.
+ [Uma soneca. Só uma pequenina.]
  ~ totalMinutes += 180
  -> DONE

== novel ==
O livrinho.
+ [O livrinho. Os números das páginas são estranhamente grandes.]
  ~ totalMinutes += 30
  -> DONE

== dove ==
A pomba no parapeito.
+ [A pomba quer alguma coisa para levar.]
  ~ totalMinutes += 15
  -> DONE

== bedroomwindow ==
A janela do quarto.
+ [Se eu apertar os olhos, cada onda vira um barco.]
  -> DONE

== mirror ==
O espelho do guarda-roupa.
+ [O faroleiro do livro olha para mim. Mais bem vestido, como sempre.]
  -> DONE

== somanyheads ==
A prateleira de cabeças.
+ [Dezoito cabeças e nenhuma sabe o que dizer.]
  -> DONE

== stairsdown ==
A escada para baixo.
+ [Para a sala. O relógio está lá me esperando.]
  -> DONE

== doortobathroom ==
A porta do banheiro.
+ [O banheiro. O eco lá dentro concorda com tudo o que eu digo.]
  -> DONE

== wardrobe ==
O guarda-roupa.
+ [Um guarda-roupa onde se pode entrar. E vai longe.]
  -> DONE

== wardrobedoor ==
O caminho de volta ao quarto.
+ [De volta ao quarto. A cama continua lá. Fui conferir.]
  -> DONE

== hole ==
O buraco na parede.
+ [Um buraco com a forma de alguém. Não de mim. Ainda não.]
  -> DONE

// O banheiro.
== toilet ==
O vaso sanitário.
+ [Quando a gente precisa ir, precisa ir.]
  ~ totalMinutes += 15
  -> DONE

== bathtub ==
A banheira.
+ [Um banho longo faz uma tarde curta.]
  ~ totalMinutes += 60
  -> DONE

== plant ==
A planta na janela.
+ [Com sede. Igual a ontem.]
  -> DONE

== echo ==
O eco.
+ [Oi? (oi?)]
  -> DONE

// ---- O rochedo e o pé da torre ----

== bollard ==
O cabeço.
+ [O barco está amarrado com um nó que eu não conheço.]
  -> DONE

== seaview ==
O mar.
+ [Tanta água. Alguém devia beber isso.]
  -> DONE

== logbook ==
O diário do faroleiro.
+ [O diário. Ontem: nada aconteceu. Duas vezes.]
  ~ totalMinutes += 30
  -> DONE

== stairs ==
A escada em caracol.
+ [Duzentos degraus. Contei os três primeiros.]
  -> DONE

== jettydoor ==
A porta do cais.
+ [O rochedo. Ela só abre para fora, como eu.]
  -> DONE

== elevator ==
O elevador.
+ [Um elevador num farol. Alguém cansou de escada.]
  -> DONE

// ---- O quarto alugado, a primeira manhã ----

== suitcase ==
A mala.
+ [Pronta desde terça. É muito leve. Eu também.]
  -> DONE

== firstmorning ==
A primeira manhã.
+ [Hoje começo no farol.]
  -> DONE

== doorout ==
A porta de saída.
+ [Para a rua. O porto não vai vir até mim.]
  -> DONE

// ---- O patamar e a manhã do despertador ----

== newday ==
Um dia novo.
~ totalMinutes = 0
~ dirtyDishes = 3
+ [Bom dia. Eles chegam esta noite às oito.]
  -> DONE

== cake ==
O bolo.
+ [Um bolo para a festa. Vou guardar uma fatia para eles.]
  -> DONE

== banner ==
A faixa.
+ [Boa viagem. De ninguém, com carinho.]
  -> DONE

== alarmclock ==
O despertador.
+ [Tocou. Toca sempre.]
  -> DONE

// ---- A rua do porto, o cais e a sala de espera ----

== closedshop ==
A loja fechada.
+ [Fechada. Até a loja está esperando alguma coisa.]
  -> DONE

== terminaldoor ==
A porta do terminal.
+ [O terminal das balsas. Tem cheiro de corda.]
  -> DONE

== book ==
O livro no banco.
+ [Um livro sobre alguém feito como eu.]
  -> DONE

== microscope ==
O microscópio.
+ [Coisas pequeninas. Também esperando.]
  -> DONE

== timetable ==
O horário.
+ [O barco vem quando vier.]
  -> DONE
